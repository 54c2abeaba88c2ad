using System.Numerics;
using Engine;
using VelmoLib;

/// <summary>
/// Keeps the package in view at the end of the level: once the package has set off on its last leg and
/// the camera has finished its move, the frustum checks of the cup's two rim ends (left and right) tell
/// whether it shows whole; while it does not, the camera backs away along its view a little each frame
/// (at most <see cref="MaxBackOff"/> of its distance in all), so a narrow or a wide window still sees it.
/// </summary>
public class TapTapFraming : Behaviour
{
    public const float StepShare = 0.03f;
    public const float MaxBackOff = 1.5f;

    public TapTapMechanic _mechanic = null!;
    public CameraFrustumController _left = null!;
    public CameraFrustumController _right = null!;
    /// <summary>Seconds after the last leg starts before the framing looks (the camera's own move).</summary>
    public float _settleTime = 1.05f;

    private float _since = -1f;
    private float _backedOff;

    /// <summary>How far the camera backed away for this level, as a share of its distance.</summary>
    public float backedOff => _backedOff;

    protected override void OnEnable()
    {
        this.addListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    // the tap-tap mechanic completes as the package sets off on its last leg
    private void onMechanicComplete(object sender, Event<GameMechanics> e)
    {
        if (e.data != GameMechanics.TAP_TAP) return;
        _since = 0f;
        _backedOff = 0f;
    }

    private void onLevelLoaded(object sender, Event<int> e) => _since = -1f;

    protected override void LateUpdate()
    {
        if (_since < 0f || !_mechanic._jellyPackage.GameObject.ActiveInHierarchy) return;
        _since += Time.UnscaledDeltaTime;
        if (_since < _settleTime) return;
        if (_left.isInsideFrustum() && _right.isInsideFrustum()) return;
        if (_backedOff >= MaxBackOff) return;
        var camera = _left.Transform;
        var target = _mechanic._jellyPackage.Transform.Position;
        float distance = Vector3.Distance(camera.Position, target);
        camera.Position -= camera.Forward * (distance * StepShare);
        _backedOff += StepShare;
    }
}
