using System.Numerics;
using Engine;
using Plane = Engine.Plane;

/// <summary>
/// The dye injector of the painting step. The finger slides a virtual aim point over the screen, like a
/// trackpad; the tool follows the spot where the ray through that point meets the jelly (as it was shaped
/// when the step began). Held on the jelly it sinks in over the injection delay, then every nozzle stamps
/// its dye at the hit point while the jelly is pressed down around the tool and dragged along with it.
/// Lifting the finger stops the dye and lets the fluid come to rest.
/// </summary>
public class Injector : Behaviour
{
    public JellyInjectionSim? _injectorSim;
    public ElasticMesh? _elasticMesh;
    public Transform? _raycastPlaneTransform;
    public float _moveSpeed = 1f;
    public float _moveLerp = 0.25f;
    public float _meshPullFactor = 0.5f;
    public MeshCollider? _raycastCollider;
    public float _penetrateMesh = -0.1f;
    public float _pushDownMesh = -0.08f;
    public Curve _pushDownCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float _pushDownMaxDistance = 0.5f;
    public float _pushDownDuration = 0.5f;
    public InjectorSO _injectorSO = new();
    public float _stopLiquidMovementDuration = 1.5f;

    private Mesh? _raycastMesh;
    private Vector2 _currentScreenPosition;
    private Plane _raycastPlane = new(Vector3.UnitY, 0f);
    private Vector3 _wantedPosition;
    private float _injectDuration;
    private Vector3 _lastHitPosition;
    private readonly List<SubInjector> _subInjectors = new();

    public Vector2 currentScreenPosition => _currentScreenPosition;
    public Vector3 wantedPosition => _wantedPosition;
    public float injectDuration => _injectDuration;
    public Vector3 lastHitPosition => _lastHitPosition;
    public IReadOnlyList<SubInjector> subInjectors => _subInjectors;
    public Mesh? raycastMesh => _raycastMesh;

    protected override void Awake()
    {
        _currentScreenPosition = new Vector2(Screen.Width / 2, Screen.Height / 2);
        if (_raycastPlaneTransform != null) _raycastPlane = new Plane(_raycastPlaneTransform.Up, _raycastPlaneTransform.Position);
        _wantedPosition = Transform.Position;
        // until the first hit the tool rests where it was placed
        _lastHitPosition = Transform.Position;
    }

    /// <summary>At each activation: the tool aims at a copy of the jelly's shape as it is now, and gets its nozzles.</summary>
    public void init()
    {
        var source = _elasticMesh != null ? _elasticMesh.currentMesh : null;
        _raycastMesh = new Mesh("Injector target");
        if (source is not null)
        {
            _raycastMesh.Vertices = (Vector3[])source.Vertices.Clone();
            _raycastMesh.Colors = (Color[])source.Colors.Clone();
            _raycastMesh.Triangles = (int[])source.Triangles.Clone();
        }
        _raycastMesh.RecalculateBounds();
        if (_raycastCollider != null) _raycastCollider.SharedMesh = _raycastMesh;
        initSubInjectors();
    }

    public void initSubInjectors()
    {
        var size = _raycastMesh?.Bounds.Size ?? Vector3.Zero;
        _subInjectors.Clear();
        foreach (var so in _injectorSO.subInjectors) _subInjectors.Add(new SubInjector(so, size, null));
    }

    /// <summary>One frame of input and injection (the painting mechanic calls it while it is active).</summary>
    public void UpdateInputs(in PointerFrame pointer)
    {
        Transform.Position = Vector3.Lerp(Transform.Position, _wantedPosition, _moveLerp);
        // the aim starts where the finger goes down and slides with it
        if (pointer.Down) _currentScreenPosition = pointer.Position;
        if (pointer.Held)
        {
            move(new Vector3(pointer.Drag, 0f));
            var hit = raycast(_currentScreenPosition);
            if (hit is { } h)
            {
                if (_elasticMesh != null)
                {
                    _elasticMesh.updatePickPosition(toJelly(h.point));
                    var f = (_wantedPosition - Transform.Position) * _meshPullFactor;
                    _elasticMesh.addForce(new Vector3(f.X, 0f, f.Z));
                }
                if (_injectDuration == 0f) startInjecting();
                inject(h.point, h.triangle);
            }
            else
            {
                var camera = Camera.Main;
                if (camera != null)
                {
                    var ray = camera.ScreenPointToRay(_currentScreenPosition);
                    if (_raycastPlane.Raycast(ray, out float enter)) _wantedPosition = ray.GetPoint(enter);
                }
                if (_elasticMesh != null)
                {
                    _elasticMesh.addForce(Vector3.Zero);
                    _elasticMesh.resetCustomOffset();
                }
                // the injection time stands: the tool may come back within the press and go on
            }
        }
        else resetInject();
        if (pointer.Up)
        {
            resetInject();
            _elasticMesh?.resetCustomOffset();
            setPenetration(0f);
        }
    }

    /// <summary>The aim point slides with the finger (pixels times the gain).</summary>
    public void move(Vector3 delta) => _currentScreenPosition += new Vector2(delta.X, delta.Y) * _moveSpeed;

    /// <summary>The ray from the main camera through a screen point against the tool's copy of the jelly.</summary>
    public (Vector3 point, int triangle)? raycast(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null || _raycastCollider == null) return null;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!_raycastCollider.Raycast(ray, out var hit, ElasticMesh.RaycastDistance)) return null;
        return (hit.Point, hit.TriangleIndex);
    }

    /// <summary>Once per press, at the first hit: every nozzle draws a new opaque colour.</summary>
    public void startInjecting()
    {
        foreach (var sub in _subInjectors)
        {
            float r = Rng.Value, g = Rng.Value, b = Rng.Value;
            sub.setColor(new Color(r, g, b, 1f));
        }
    }

    public void inject(Vector3 hitPosition, int hitTriangle)
    {
        _lastHitPosition = hitPosition;
        _injectDuration += Time.DeltaTime;
        float delay = _injectorSO.injectionDelay;
        setPenetration(delay > 0f ? Mathf.Clamp01(_injectDuration / delay) : 1f);
        float t = _injectDuration - delay;
        if (t <= 0f) return; // still sinking in
        if (_injectorSim == null || _elasticMesh == null) return;
        _injectorSim.startInjecting();
        var local = toJelly(hitPosition);
        var uv = _elasticMesh.positionToUV(local);
        foreach (var sub in _subInjectors) sub.inject(_injectorSim, t, uv);
        float k = _pushDownDuration > 0f ? Mathf.Clamp01(t / _pushDownDuration) : 1f;
        var down = _elasticMesh.Transform.InverseTransformDirection(Transform.Up) * (k * _pushDownMesh);
        _elasticMesh.setCustomOffset(local, down, _pushDownCurve, _pushDownMaxDistance);
    }

    public void resetInject()
    {
        _injectDuration = 0f;
        _injectorSim?.stopInjecting(_stopLiquidMovementDuration);
    }

    /// <summary>The tool heads for the last hit point, moved along its up axis by the share of its full depth.</summary>
    public void setPenetration(float ratio) => _wantedPosition = _lastHitPosition + Transform.Up * (_penetrateMesh * ratio);

    private Vector3 toJelly(Vector3 world) => _elasticMesh != null ? _elasticMesh.Transform.InverseTransformPoint(world) : world;
}
