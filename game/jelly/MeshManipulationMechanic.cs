using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// The shaping mechanic: the player picks a tool from the rack by touching it, moves it over the jelly by
/// dragging anywhere (the tool follows the finger's movement, not the finger) and holds to press the jelly
/// from its start shape towards the level's target. Reports how far the jelly has been worked as mechanic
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
    /// <summary>World distance the held tool travels when the finger crosses the whole screen width.</summary>
    public float _moveSpeed;
    /// <summary>0..1: share of the remaining way to its wanted place that the held tool covers each frame.</summary>
    public float _moveLerp;
    /// <summary>Progress and success sample every n-th vertex, n = max(1, this).</summary>
    public int _skipVertices;
    /// <summary>Progress above which the player may go on.</summary>
    public float _showNextButtonRatio;

    private Manipulator? _currentManipulator;
    private Vector3 _wantedPosition;
    // pointer position of the previous frame in pixels from the bottom-left corner (up is +y)
    private Vector3 _lastMousePosition;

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
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray, out var hit, SelectionDistance, 1 << Layers.MANIPULATOR)
            && hit.Collider?.GetComponent<Manipulator>() is { } manipulator)
            selectManipulator(manipulator);
    }

    public void selectManipulator(Manipulator manipulator)
    {
        if (_currentManipulator != null) _currentManipulator.deselect();
        _currentManipulator = manipulator;
        manipulator.select(_selectAnimationDuration);
        var place = _manipulatorSelectedTransform;
        manipulator.Transform.DOMove(place.Position, _selectAnimationDuration);
        manipulator.Transform.DORotate(place.EulerAngles, _selectAnimationDuration);
        _wantedPosition = place.Position;
    }

    /// <summary>Mean worked share of the sampled vertices, kept below 1; readiness once it passes the threshold.</summary>
    public void updateProgress()
    {
        float progress = MathF.Min(fixProgress(), ProgressCap);
        this.dispatchEvent(new Event<float>(Events.MECHANIC_PROGRESS, progress), false);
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

    protected override void Update()
    {
        if (_currentState != MechanicState.ACTIVE) return;
        if (_currentManipulator != null)
        {
            _currentManipulator.UpdateInputs();
            updateProgress();
        }
        if (Input.PointerDown) raycastForSelection();
        if (_currentManipulator != null)
        {
            var tool = _currentManipulator.Transform;
            tool.Position = Vector3.Lerp(tool.Position, _wantedPosition, _moveLerp);
            // the drag is the finger's travel in window pixels (down the screen is +y), so that a window
            // resized while the finger is held does not make the tool leap with the flipped coordinate
            var p = Input.PointerPosition;
            Vector3 pointer = new(p.X, p.Y, 0f);
            if (Input.PointerDown) _lastMousePosition = pointer;
            if (Input.PointerHeld)
            {
                Vector3 d = _lastMousePosition - pointer;
                _wantedPosition -= new Vector3(d.X, 0f, -d.Y) * _moveSpeed / Math.Max(1, Screen.Width);
                _lastMousePosition = pointer;
            }
        }
        // development shortcut: Return finishes the shaping at once
        if (Input.GetKeyDown(Key.Return))
        {
            _elasticMesh.setPositionFix(100f);
            updateProgress();
        }
    }
}
