using Engine;

/// <summary>
/// Picks the main camera's field of view for the screen's shape once, when created: tall screens (9 : 19
/// and taller) get <see cref="fov_IPhoneX"/>, wide ones (3 : 4 and wider) <see cref="fov_IPad"/>, the
/// rest <see cref="fov_1080"/>.
/// </summary>
public class FOVController : Behaviour
{
    public const float TALL_ASPECT = 0.47368422f;
    public const float WIDE_ASPECT = 0.75f;

    public float fov_IPad = 55f;
    public float fov_1080 = 60f;
    public float fov_IPhoneX = 65f;
    private float _currentFOV;

    public float defaultFOV => fov_1080;

    public float currentFOV
    {
        get => _currentFOV;
        set => _currentFOV = value;
    }

    protected override void Awake() => updateFov();

    public void updateFov()
    {
        _currentFOV = fovFor(Screen.Aspect);
        var main = Camera.Main;
        if (main is null)
        {
            Log.Warning("[FOVController::updateFov] There is no main camera to set the field of view of.");
            return;
        }
        main.FieldOfView = _currentFOV;
    }

    /// <summary>The preset for a screen of the given width ÷ height.</summary>
    public float fovFor(float aspect) => aspect <= TALL_ASPECT ? fov_IPhoneX : aspect < WIDE_ASPECT ? fov_1080 : fov_IPad;
}
