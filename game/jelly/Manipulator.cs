using VelmoLib;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.Tweening;

/// <summary>
/// One shaping tool. It rests on the rack until the mechanic picks it up; while it is held and the finger
/// is down with its nozzle (the model's right axis) over the jelly, it presses a dent that deepens over
/// time, drags the surface along with its movement and gives the vertices under it position fix, so they
/// move towards the level's target shape. Pressing uses up ammo (seconds of pressing); when the ammo is
/// gone the tool refills on its own.
/// </summary>
public class Manipulator : Behaviour
{
    /// <summary>Real-time seconds after a pick-up before the tool answers the finger.</summary>
    public const float SelectSettleTime = 0.5f;

    /// <summary>Seconds the model takes to turn back to its resting pose when the tool is put back.</summary>
    public const float DeselectTurnTime = 0.5f;

    public ManipulatorData _data = null!;
    /// <summary>The tool's model; its right axis is the nozzle's direction.</summary>
    public Transform _mesh = null!;
    /// <summary>Local Euler angles (degrees) of the model while the tool is held.</summary>
    public Vector3 _selectedRotation;
    /// <summary>The tool's collider on the manipulator layer; off while the tool is held.</summary>
    public Collider? _collider;
    /// <summary>The effect shown while pressing (may be absent).</summary>
    public ParticleSystem? _manipulateParticles;
    /// <summary>The sound looped while pressing.</summary>
    public AudioSource? _injectSFX;
    /// <summary>Seconds a press must last before it acts.</summary>
    public float _delay;

    private ManipulatorState _state = ManipulatorState.INACTIVE;
    private ElasticMesh? _elasticMesh;
    private float _manipulateTime;
    private float _sincePuff = -1f;
    /// <summary>Whether this tool's dent is in the jelly now (pressed this press and not yet let go).</summary>
    private bool _denting;

    /// <summary>Seconds between the puffs at the contact point while a press goes on (the first at its start).</summary>
    public const float pressPuffInterval = 0.45f;
    public static readonly Color pressPuffColor = new(1f, 0.93f, 0.97f, 1f);
    private Vector3 _lastPosition;
    private Vector3 _initialPosition;
    private Vector3 _initialRotation;
    private float _currentAmmo;

    /// <summary>Told after every actual change of state, with the new state.</summary>
    public event Action<ManipulatorState>? onStateChage;

    public ManipulatorState state => _state;
    public float currentAmmo => _currentAmmo;
    public float maxAmmo => _data.maxAmmo;
    public ManipulatorData data => _data;

    /// <summary>Seconds of the current press (cleared when the finger lifts).</summary>
    public float manipulateTime => _manipulateTime;

    /// <summary>The resting placement on the rack (local position and Euler angles), recorded by <see cref="init"/>.</summary>
    public Vector3 restingPosition => _initialPosition;
    public Vector3 restingRotation => _initialRotation;

    public void init(ElasticMesh elasticMesh)
    {
        _elasticMesh = elasticMesh;
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalEulerAngles;
        _currentAmmo = _data.maxAmmo;
        setState(ManipulatorState.INACTIVE);
    }

    /// <summary>The tool is picked up: the model turns to its held pose and the tool answers the finger after <see cref="SelectSettleTime"/>.</summary>
    public void select(float animationDuration)
    {
        _mesh.DOLocalRotate(_selectedRotation, animationDuration);
        if (_collider != null) _collider.Enabled = false;
        _lastPosition = Transform.Position;
        setState(ManipulatorState.ANIMATING);
        // aimed at the tool, so that putting it back before then also drops the call
        Tweens.DelayedCall(SelectSettleTime, recalculateState, ignoreTimeScale: true).SetTarget(Transform);
    }

    /// <summary>The tool goes back onto the rack at once; a running refill still completes.</summary>
    public void deselect()
    {
        Transform.DOKill();
        _mesh.DOKill();
        letGo();
        setManipulateEffect(false);
        _mesh.DOLocalRotate(Vector3.Zero, DeselectTurnTime);
        if (_collider != null) _collider.Enabled = true;
        Transform.LocalPosition = _initialPosition;
        Transform.LocalEulerAngles = _initialRotation;
        setState(ManipulatorState.INACTIVE);
    }

    public void reset()
    {
        Transform.LocalPosition = _initialPosition;
        Transform.LocalEulerAngles = _initialRotation;
        deselect();
        setState(ManipulatorState.INACTIVE);
    }

    /// <summary>
    /// One frame of the held tool, on the pointer its mechanic read this frame: press, drag and fix the jelly
    /// under the nozzle while the finger is down. The jelly's operations work in its own space, so the hit
    /// point, the drag and the dent's direction are turned into it first.
    /// </summary>
    public void UpdateInputs(in PointerFrame pointer)
    {
        if (_state is ManipulatorState.INACTIVE or ManipulatorState.ANIMATING) return;
        if (_state != ManipulatorState.RELOADING)
        {
            setState(pointer.Held ? ManipulatorState.MANIPULATING : ManipulatorState.IDLE);
            if (_state == ManipulatorState.MANIPULATING && pointer.Held)
            {
                if (_currentAmmo <= 0f)
                {
                    reload();
                    letGo();
                    setManipulateEffect(false);
                    return;
                }
                Vector3? hit = raycast();
                _manipulateTime += Time.DeltaTime;
                if (hit is { } point && _manipulateTime > _delay && _elasticMesh is { } jelly)
                {
                    var space = jelly.Transform;
                    Vector3 local = space.InverseTransformPoint(point);
                    Vector3 move = space.InverseTransformVector(Transform.Position - _lastPosition);
                    jelly.updatePickPosition(local);
                    jelly.addForce(new Vector3(move.X, 0f, move.Z) * _data.meshPullFactor);
                    float depth = Mathf.Clamp01(_manipulateTime / _data.pushDownDuration) * _data.pushDownMesh;
                    jelly.setCustomOffset(local, space.InverseTransformVector(Transform.Up) * depth, _data.pushDownCurve, _data.pushDownMaxDistance);
                    _denting = true;
                    jelly.addPositionFix(local, _data.fixPower * Time.DeltaTime, _data.fixRadius);
                    _currentAmmo -= Time.DeltaTime;
                    setManipulateEffect(true);
                    // a puff where the tool meets the jelly as the press starts, and again while it goes on
                    if (_sincePuff < 0f || (_sincePuff += Time.DeltaTime) >= pressPuffInterval)
                    {
                        _sincePuff = 0f;
                        PaintEffects.play(VFXType.PressPuff, point, pressPuffColor);
                    }
                }
                else
                {
                    letGo();
                    setManipulateEffect(false);
                }
            }
        }
        if (pointer.Up)
        {
            letGo();
            setManipulateEffect(false);
            _manipulateTime = 0f;
        }
        _lastPosition = Transform.Position;
    }

    /// <summary>
    /// The dent goes; where this tool was pressing one, the pressed vertices are also kicked back towards their
    /// rest (the jelly's release, its strength in the jelly's tuning), so the press springs back past its rest
    /// and wobbles instead of only easing back.
    /// </summary>
    private void letGo()
    {
        if (_elasticMesh is not { } jelly) return;
        jelly.resetCustomOffset();
        if (_denting) jelly.release();
        _denting = false;
    }

    /// <summary>Where the nozzle's ray meets the jelly, in world space (none off the jelly or without one).</summary>
    public Vector3? contactPoint => raycast();

    /// <summary>Unless the tool is on the rack: pressing while the finger is down, else waiting.</summary>
    public void recalculateState()
    {
        if (_state == ManipulatorState.INACTIVE) return;
        setState(Input.Frame.Held ? ManipulatorState.MANIPULATING : ManipulatorState.IDLE);
    }

    /// <summary>The ammo drops to nothing and refills over the reload time; then the tool answers the finger again.</summary>
    public void reload()
    {
        setState(ManipulatorState.RELOADING);
        Tweens.Value(0f, _data.maxAmmo, _data.reloadTime, v => _currentAmmo = v).OnComplete(recalculateState);
    }

    public void setState(ManipulatorState newState)
    {
        if (newState == _state) return;
        _state = newState;
        onStateChage?.Invoke(newState);
    }

    /// <summary>Starts or stops the press sound and particles (each only when it is not already so).</summary>
    public void setManipulateEffect(bool enabled)
    {
        if (enabled)
        {
            if (_injectSFX != null && !_injectSFX.IsPlaying) _injectSFX.Play();
            if (_manipulateParticles != null && !_manipulateParticles.IsPlaying) _manipulateParticles.Play();
        }
        else
        {
            _sincePuff = -1f;
            if (_injectSFX != null && _injectSFX.IsPlaying) _injectSFX.Stop();
            if (_manipulateParticles != null && _manipulateParticles.IsPlaying) _manipulateParticles.Stop();
        }
    }

    /// <summary>Where the nozzle points at the jelly: a ray from one unit behind the tool along the model's right axis.</summary>
    public Vector3? raycast()
    {
        if (_elasticMesh is null) return null;
        Vector3 dir = _mesh.Right;
        return _elasticMesh.raycastMesh(new Ray(Transform.Position - dir, dir));
    }

    /// <summary>A tool taken away mid-press leaves no dent behind.</summary>
    protected override void OnDisable()
    {
        if (_state == ManipulatorState.MANIPULATING) _elasticMesh?.resetCustomOffset();
        _denting = false;
    }
}
