using System.Numerics;
using Engine;
using VelmoLib;
using Plane = Engine.Plane;

/// <summary>
/// Pouring paint balls and candies onto the jelly: a row of boxes stands in front of the camera; touching
/// one picks it up, dragging carries it on a fixed plane above the point the finger shows while it pours
/// onto that point, releasing sends it back. Every particle that falls onto the jelly counts towards the goal.
/// </summary>
public class PaintDropMechanic : BaseMechanic
{
    public Transform? _movePlaneTransform;
    public Transform? _toolsParent;
    public Transform? _paintBallsParent;
    public int _paintBoxLayer = 1 << PaintLayers.PAINT_BOX;
    public List<Prefab<PaintParticleBox>> _paintBoxPrefabs = new();
    public float _selectionCameraViewportY = 0.2f;
    public float _selectionCameraDistance = 5f;
    public int _requiredParticlesToComplete = 40;

    private int _spawnedParticles;
    private Plane _movePlane = new(Vector3.UnitY, 0f);
    private PaintParticleBox? _selectedBox;

    public int spawnedParticles => _spawnedParticles;
    public PaintParticleBox? selectedBox => EngineObject.IsAlive(_selectedBox) ? _selectedBox : null;
    public Plane movePlane => _movePlane;

    public PaintDropMechanic() => _mechanic = GameMechanics.PAINT_DROPPING;

    public override void init(LevelDataSO levelData)
    {
        if (_movePlaneTransform != null) _movePlane = new Plane(_movePlaneTransform.Up, _movePlaneTransform.Position);
    }

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (_toolsParent != null) _toolsParent.GameObject.SetActive(active);
        if (!active)
        {
            disposePaintBoxes();
            return;
        }
        createPaintBoxes();
        _spawnedParticles = 0;
    }

    /// <summary>The boxes of the row, left to right.</summary>
    public List<PaintParticleBox> boxes() =>
        _toolsParent == null ? new() : _toolsParent.GameObject.GetComponentsInChildren<PaintParticleBox>(includeInactive: true);

    /// <summary>Where box <paramref name="index"/> of the row stands: 20 %, 50 %, 80 % … across the screen.</summary>
    public Vector3 boxPosition(Camera camera, int index)
    {
        var viewport = new Vector2(0.2f + 0.3f * index, _selectionCameraViewportY);
        var screen = new Vector3(viewport.X * camera.PixelWidth, (1f - viewport.Y) * camera.PixelHeight, _selectionCameraDistance);
        return camera.ScreenToWorldPoint(screen);
    }

    private void createPaintBoxes()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        for (int i = 0; i < _paintBoxPrefabs.Count; i++)
        {
            var box = _paintBoxPrefabs[i].Instantiate(_toolsParent);
            box.init(_paintBallsParent, boxPosition(camera, i), -camera.Transform.Forward, onParticleSpawn);
        }
    }

    private void disposePaintBoxes()
    {
        foreach (var box in boxes()) Destroy(box.GameObject);
        _selectedBox = null;
    }

    /// <summary>
    /// A frame of pouring, on the pointer read once for it: a press on a box takes it; while the finger is
    /// down the box hangs on the drag plane straight above the point the finger shows (on the jelly, or on the
    /// plate beside it), so what it pours falls onto that point; lifting the finger sends it back.
    /// </summary>
    protected override void Update()
    {
        if (_currentState != MechanicState.ACTIVE) return;
        var pointer = Input.Frame;
        if (pointer.Down) raycastBoxes();
        var box = selectedBox;
        if (box is null) return;
        if (pointer.Held && pourPositionFor(pointer.Position) is { } at) box.moveTo(at);
        if (pointer.Up)
        {
            box.deselect();
            _selectedBox = null;
        }
    }

    /// <summary>Where a held box goes for a pixel: on the drag plane, right above the point under the finger (none when the finger points at nothing).</summary>
    public Vector3? pourPositionFor(Vector2 screen)
    {
        var aim = JellyAim.pointUnder(Camera.Main, LevelLoader.instance?.elasticMesh, screen, 0f);
        if (aim is not { } p) return null;
        // the plane's height above that point (the plane is horizontal in the designed scene)
        var above = new Vector3(p.X, 0f, p.Z);
        float up = _movePlane.Normal.Y;
        float height = MathF.Abs(up) > 1e-4f ? -(_movePlane.Distance + _movePlane.Normal.X * p.X + _movePlane.Normal.Z * p.Z) / up : p.Y;
        return above with { Y = height };
    }

    private void raycastBoxes()
    {
        if (JellyAim.pickUnderPress(Camera.Main, ElasticMesh.RaycastDistance, _paintBoxLayer, out var hit)) selectBox(hit.Collider!.GameObject);
    }

    private void selectBox(GameObject boxObject)
    {
        selectedBox?.deselect();
        _selectedBox = boxObject.GetComponentInParent<PaintParticleBox>();
        _selectedBox?.select();
    }

    private void onParticleSpawn()
    {
        _spawnedParticles += 1;
        float progress = Math.Clamp((float)_spawnedParticles / _requiredParticlesToComplete, 0f, 0.999f);
        this.dispatchEvent(Events.MECHANIC_PROGRESS, progress, false);
        if (_spawnedParticles >= _requiredParticlesToComplete) dispatchReady();
    }
}
