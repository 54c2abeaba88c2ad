using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// The shaping mechanic: the player picks a tool from the rack by touching it (or presses the jelly, which
/// takes the last used tool), the tool follows the finger so that its nozzle presses where the finger points,
/// and holding presses the jelly from its start shape towards the level's target. Reports how far the jelly has been worked as mechanic
/// progress, becomes ready once that passes the threshold, and rates how exactly the target was met.
/// </summary>
public class MeshManipulationMechanic : BaseMechanic
{
    /// <summary>Where the rack starts its slide-in (it ends at the origin).</summary>
    public static readonly Vector3 RackStart = new(-3f, 0f, 0f);
    public const float RackSlideTime = 1f;
    /// <summary>How far the selection ray reaches.</summary>
    public const float SelectionDistance = 1000f;
    /// <summary>Progress never reports a finished job by itself.</summary>
    public const float ProgressCap = 0.999f;

    public ElasticMesh _elasticMesh = null!;
    /// <summary>Where a picked-up tool is brought (position and rotation).</summary>
    public Transform _manipulatorSelectedTransform = null!;
    public OutlineCreator? _outlineCreator;
    public List<Manipulator> _manipulators = new();
    /// <summary>The rack; shown only while the mechanic is active.</summary>
    public Transform _toolsParent = null!;
    public float _selectAnimationDuration;
    /// <summary>Kept from the tool data's first form: the held tool now stands under the finger, so no drag gain applies.</summary>
    public float _moveSpeed;
    /// <summary>0..1: share of the remaining way to its wanted place that the held tool covers each frame.</summary>
    public float _moveLerp;
    /// <summary>Progress and success sample every n-th vertex, n = max(1, this).</summary>
    public int _skipVertices;
    /// <summary>Progress above which the player may go on.</summary>
    public float _showNextButtonRatio;

    private Manipulator? _currentManipulator;
    private Manipulator? _lastUsed;
    private Vector3 _wantedPosition;
    // seconds left of the pick-up glide, during which the tool does not follow the finger
    private float _pickUpLeft;

    public ElasticMesh elasticMesh => _elasticMesh;

    /// <summary>The held tool, if any.</summary>
    public Manipulator? currentManipulator => _currentManipulator;

    /// <summary>Where the held tool is headed.</summary>
    public Vector3 wantedPosition => _wantedPosition;

    public override void init(LevelDataSO levelData)
    {
        foreach (var m in _manipulators) m.init(_elasticMesh);
        if (levelData.initialMesh is { } start && levelData.finalMesh is { } target)
        {
            _elasticMesh.init(start, target, levelData.jellyMaterial);
            _outlineCreator?.setMesh(target);
        }
        else
            Log.Error($"[MeshManipulationMechanic::init] Level {levelData.name} has no start or target mesh; the jelly is left as it was.");
        base.init(levelData);
    }

    /// <summary>The next level's soft body is made on a worker while the card is up; <see cref="init"/> takes it over.</summary>
    public override void prepare(LevelDataSO levelData)
    {
        if (levelData.initialMesh is { } start && levelData.finalMesh is { } target) _elasticMesh.prepare(start, target);
    }

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (_toolsParent != null) _toolsParent.GameObject.SetActive(active);
        if (active) toolStartAnimation();
        else resetManipulators();
    }

    /// <summary>How exactly the target was met: the mean <see cref="ElasticVertex.correntRatio"/> of the sampled vertices.</summary>
    public override float calculateSuccessRatio() => meanOfSampled(static v => v.correntRatio(), empty: 1f);

    /// <summary>The rack slides in from the left.</summary>
    public void toolStartAnimation()
    {
        _toolsParent.DOKill();
        _toolsParent.Position = RackStart;
        _toolsParent.DOMove(Vector3.Zero, RackSlideTime);
    }

    public void resetManipulators()
    {
        foreach (var m in _manipulators) m.reset();
        _currentManipulator = null;
    }

    public void initializeManipulators()
    {
        foreach (var m in _manipulators) m.init(_elasticMesh);
    }

    /// <summary>A touch on a tool of the rack picks it up.</summary>
    public void raycastForSelection()
    {
        if (JellyAim.pickUnderPress(Camera.Main, SelectionDistance, 1 << Layers.MANIPULATOR, out var hit)
            && hit.Collider!.GetComponent<Manipulator>() is { } manipulator)
            selectManipulator(manipulator);
    }

    public void selectManipulator(Manipulator manipulator)
    {
        if (_currentManipulator != null) _currentManipulator.deselect();
        _currentManipulator = manipulator;
        manipulator.select(_selectAnimationDuration);
        _lastUsed = manipulator;
        var place = _manipulatorSelectedTransform;
        // it glides to where the finger is (the held place when the finger is elsewhere) and follows it from there
        _wantedPosition = Input.Frame.TakenByUI ? place.Position : toolPositionFor(Input.Frame.Position);
        if (Vector3.Distance(_wantedPosition, place.Position) > JellyAim.TableReach) _wantedPosition = place.Position;
        manipulator.Transform.DOMove(_wantedPosition, _selectAnimationDuration);
        manipulator.Transform.DORotate(place.EulerAngles, _selectAnimationDuration);
        _pickUpLeft = _selectAnimationDuration;
    }

    /// <summary>Mean worked share of the sampled vertices, kept below 1; readiness once it passes the threshold.</summary>
    public void updateProgress()
    {
        float progress = MathF.Min(fixProgress(), ProgressCap);
        this.dispatchEvent(Events.MECHANIC_PROGRESS, progress, false);
        if (progress > _showNextButtonRatio) dispatchReady();
    }

    /// <summary>The mean <see cref="ElasticVertex.fixRatio"/> of the sampled vertices (uncapped).</summary>
    public float fixProgress() => meanOfSampled(static v => v.fixRatio(), empty: 0f);

    // vertices 0, n, 2n, ... with n = max(1, _skipVertices)
    private float meanOfSampled(Func<ElasticVertex, float> value, float empty)
    {
        var vertices = _elasticMesh.vertices;
        int step = Math.Max(1, _skipVertices);
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < vertices.Length; i += step)
        {
            sum += value(vertices[i]);
            count++;
        }
        return count == 0 ? empty : sum / count;
    }

    /// <summary>
    /// A frame of the shaping, on the pointer read once for it: a press picks a tool from the rack (or, on
    /// the jelly with no tool in hand, the last used one); the held tool first goes to where the finger
    /// points, then presses, so the dent lands under the finger in the same frame.
    /// </summary>
    protected override void Update()
    {
        if (_currentState != MechanicState.ACTIVE) return;
        var pointer = Input.Frame;
        if (pointer.Down) pressed(pointer);
        if (_currentManipulator != null)
        {
            follow(_currentManipulator, pointer);
            _currentManipulator.UpdateInputs(pointer);
            updateProgress();
        }
        // development shortcut: Return finishes the shaping at once
        if (Input.GetKeyDown(Key.Return))
        {
            _elasticMesh.setPositionFix(100f);
            updateProgress();
        }
    }

    /// <summary>A tool on the rack under the finger is taken; a press on the jelly with none in hand takes the last used tool.</summary>
    private void pressed(in PointerFrame pointer)
    {
        raycastForSelection();
        if (_currentManipulator != null || _manipulators.Count == 0) return;
        if (_elasticMesh.raycastMesh(pointer.Position) is null) return;
        var tool = _lastUsed != null && _manipulators.Contains(_lastUsed) ? _lastUsed : _manipulators[0];
        selectManipulator(tool);
    }

    /// <summary>
    /// Where the held tool goes for a pixel: its nozzle points straight down, so the tool stands at the held
    /// height right above the point the finger shows on the jelly (or on the floor at the jelly's top).
    /// </summary>
    public Vector3 toolPositionFor(Vector2 screen, bool shapeOfPressStart = false)
    {
        float height = _manipulatorSelectedTransform.Position.Y;
        var aim = JellyAim.pointUnder(Camera.Main, _elasticMesh, screen, aimFloorHeight, shapeOfPressStart);
        return aim is { } p ? new Vector3(p.X, height, p.Z) : _wantedPosition;
    }

    /// <summary>The floor the finger points at beside the jelly: about the height of a jelly's top.</summary>
    public const float aimFloorHeight = 0.6f;

    // once the pick-up glide is over the tool keeps to the finger: at once while pressing, gliding while it only hovers
    private void follow(Manipulator tool, in PointerFrame pointer)
    {
        if (_pickUpLeft > 0f)
        {
            _pickUpLeft -= Time.DeltaTime;
            return;
        }
        if (pointer.TakenByUI) return;
        // while a press goes on, the jelly is aimed at as it was when the press began: the work under the finger does not move the aim
        _wantedPosition = toolPositionFor(pointer.Position, shapeOfPressStart: pointer.Held && !pointer.Down);
        tool.Transform.Position = pointer.Held ? _wantedPosition : Vector3.Lerp(tool.Transform.Position, _wantedPosition, _moveLerp);
    }
}
