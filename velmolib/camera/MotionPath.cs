using System.Collections;
using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>
/// Moves its owner along a chain of cubic Bezier segments, one between each pair of neighbouring anchors,
/// over a duration. Progress along the whole path is <c>_curve</c>(elapsed ÷ duration); every segment takes
/// an equal share of it whatever its length. The mover can face along the path and can return to where it
/// started half a second after the run. The component also offers the Bezier evaluation and the editing
/// operations that add and remove anchors.
/// </summary>
public class MotionPath : Behaviour
{
    public const float CONTROL_POINT_DISTANCE = 0.5f;
    public const float DISTANCE_BETWEEN_ANCHOR = 2.0f;

    public string _pathName = "PathName";
    public Color _pathColor = Color.Red;
    public Transform? _owner;
    public Transform? _target;
    public bool _orientedToPath;
    public bool _returnOriginalPos;
    public bool _drawPath;
    public bool _showRelativeControlPoints;
    public Curve _curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _duration = 5f;
    public List<AnchorPoint> _anchorPoints = new();
    public Renderer? _lineRenderer;

    protected AnchorPoint _startAnchorPoint = AnchorPoint.zero;
    protected AnchorPoint _endAnchorPoint = AnchorPoint.zero;

    private Coroutine? _run;
    private readonly List<Vector3> _drawnPoints = new();

    public Color pathColor { get => _pathColor; set => _pathColor = value; }
    public Transform? owner { get => _owner; set => _owner = value; }
    public Transform? target { get => _target; set => _target = value; }
    public bool orientedToPath { get => _orientedToPath; set => _orientedToPath = value; }
    public bool drawPath { get => _drawPath; set => _drawPath = value; }
    public bool showRelativeControlPoints { get => _showRelativeControlPoints; set => _showRelativeControlPoints = value; }
    public Curve curve { get => _curve; set => _curve = value; }
    public float duration { get => _duration; set => _duration = value; }

    /// <summary>The anchors in order; setting them also makes the first two the ends of the first segment, as a path made from scene data has them.</summary>
    public List<AnchorPoint> anchorPoints
    {
        get => _anchorPoints;
        set
        {
            _anchorPoints = value;
            takeEndsFromList();
        }
    }

    public AnchorPoint startAnchorPoint => _startAnchorPoint;
    public AnchorPoint endAnchorPoint => _endAnchorPoint;

    /// <summary>Whether a run is going.</summary>
    public bool isPlaying => _run is { Finished: false };

    /// <summary>The points sampled by the last <see cref="drawBezierCurve"/>, for whoever shows the path.</summary>
    public IReadOnlyList<Vector3> drawnPoints => _drawnPoints;

    protected override void Awake()
    {
        if (_anchorPoints is null || _anchorPoints.Count == 0)
            _anchorPoints = new List<AnchorPoint> { AnchorPoint.zero, new(new Vector3(2f, 0f, 0f), Quaternion.Identity) };
        takeEndsFromList();
    }

    // ---- Bezier evaluation: four control points P0..P3 and t in 0..1 ----

    public static Vector3 getPoint(Vector3[] points, float t)
    {
        float u = 1f - t;
        return u * u * u * points[0] + 3f * u * u * t * points[1] + 3f * u * t * t * points[2] + t * t * t * points[3];
    }

    /// <summary>The direction of the curve's derivative (zero where the derivative is shorter than 0.00001).</summary>
    public static Vector3 getTangent(Vector3[] points, float t)
    {
        float u = 1f - t;
        var d = -(u * u) * points[0] + (3f * u * u - 2f * u) * points[1] + (2f * t - 3f * t * t) * points[2] + t * t * points[3];
        return normalized(d);
    }

    /// <summary>The part of world up perpendicular to the path.</summary>
    public static Vector3 getNormal3D(Vector3[] points, float t)
    {
        var tangent = getTangent(points, t);
        return Vector3.Cross(tangent, Vector3.Cross(Vector3.UnitY, tangent));
    }

    public static Quaternion getOrientation3D(Vector3[] points, float t) => Quat.LookRotation(getTangent(points, t), getNormal3D(points, t));

    /// <summary>The tangent turned by a right angle in the x-y plane.</summary>
    public static Vector3 getNormal2D(Vector3[] points, float t)
    {
        var tangent = getTangent(points, t);
        return new Vector3(-tangent.Y, tangent.X, 0f);
    }

    public static Quaternion getOrientation2D(Vector3[] points, float t) => Quat.LookRotation(getTangent(points, t), getNormal2D(points, t));

    /// <summary>The control points of segment <paramref name="k"/>; the first runs between the start and end anchors.</summary>
    public Vector3[] segment(int k)
    {
        if (k == 0)
            return new[] { _startAnchorPoint.position, _startAnchorPoint.controlPoint0, _endAnchorPoint.controlPoint0, _endAnchorPoint.position };
        var a = _anchorPoints[k];
        var b = _anchorPoints[k + 1];
        return new[] { a.position, a.controlPoint1, b.controlPoint0, b.position };
    }

    // ---- path operations ----

    public void initializeAnchorPoints()
    {
        if (_anchorPoints is null || _anchorPoints.Count == 0) updateAnchors();
    }

    public void reset() => initializeAnchorPoints();

    /// <summary>A two-anchor path from the owner to the target (or 2 units along +x without one), a low arch.</summary>
    public void updateAnchors()
    {
        var o = ownerPosition();
        updateAnchorsWithTarget(_target is not null ? _target.Position : o + new Vector3(2f, 0f, 0f));
    }

    public void updateAnchorsWithTarget(Vector3 target) =>
        updateAnchorsWithTarget(target, new Vector3(CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f), new Vector3(-CONTROL_POINT_DISTANCE, CONTROL_POINT_DISTANCE, 0f));

    /// <summary>A two-anchor path from the owner to <paramref name="target"/> with handles at start + control0 and target + control1.</summary>
    public void updateAnchorsWithTarget(Vector3 target, Vector3 control0, Vector3 control1)
    {
        var o = ownerPosition();
        var start = new AnchorPoint(o, Quaternion.Identity, o + control0);
        var end = new AnchorPoint(target, Quaternion.Identity, target + control1);
        _startAnchorPoint = start;
        _endAnchorPoint = end;
        _anchorPoints = new List<AnchorPoint> { start, end };
    }

    /// <summary>
    /// Takes another path's settings and its anchor list (shared, not duplicated); this component's own
    /// object becomes the mover. Name, return-to-start and line renderer stay.
    /// </summary>
    public void copy(MotionPath path)
    {
        _pathColor = path._pathColor;
        _target = path._target;
        _orientedToPath = path._orientedToPath;
        _drawPath = path._drawPath;
        _curve = path._curve;
        _duration = path._duration;
        _anchorPoints = path._anchorPoints;
        _showRelativeControlPoints = path._showRelativeControlPoints;
        _owner = Transform;
        takeEndsFromList();
    }

    /// <summary>
    /// Runs the path over <paramref name="duration"/> seconds (stored for later runs), or over the stored
    /// duration when it is negative (−1 by convention); a run still going is stopped first.
    /// </summary>
    public void play(float duration = -1f, Action? onComplete = null)
    {
        if (duration >= 0f) _duration = duration;
        if (_run is not null) StopCoroutine(_run);
        _run = StartCoroutine(run(onComplete));
        if (_drawPath) drawBezierCurve(_anchorPoints);
    }

    public void stop()
    {
        if (_run is not null) StopCoroutine(_run);
        _run = null;
    }

    /// <summary>Appends an anchor 2 units along +z from the last, its handles mirrored so the path stays smooth.</summary>
    public void addNode()
    {
        var last = _anchorPoints[^1];
        _endAnchorPoint = last;
        var m = -(last.controlPoint0 - last.position);
        last.controlPoint1 = last.position + m;
        var p = last.position + Vector3.UnitZ * DISTANCE_BETWEEN_ANCHOR;
        var added = new AnchorPoint(p, Quaternion.Identity, p + new Vector3(m.X, m.Y, -m.Z));
        _anchorPoints.Add(added);
        _endAnchorPoint = added;
    }

    /// <summary>Removes the last anchor; a path keeps at least two, so with two nothing is removed.</summary>
    public void removeNode()
    {
        if (_anchorPoints.Count <= 2)
        {
            Log.Warning("[MotionPath::removeNode] A path needs at least two anchor points.");
            return;
        }
        _anchorPoints.RemoveAt(_anchorPoints.Count - 1);
        _endAnchorPoint = _anchorPoints[^1];
        _endAnchorPoint.controlPoint1 = Vector3.Zero;
    }

    /// <summary>Samples every segment at t = 0, 0.01, 0.02, … up to 1 into <see cref="drawnPoints"/>.</summary>
    public void drawBezierCurve(List<AnchorPoint> anchorPoints)
    {
        _drawnPoints.Clear();
        for (int k = 0; k < anchorPoints.Count - 1; k++)
        {
            var a = anchorPoints[k];
            var b = anchorPoints[k + 1];
            var points = new[] { a.position, k == 0 ? a.controlPoint0 : a.controlPoint1, b.controlPoint0, b.position };
            for (float t = 0f; t <= 1f; t += 0.01f) _drawnPoints.Add(getPoint(points, t));
        }
    }

    // ---- the run ----

    private IEnumerator run(Action? onComplete)
    {
        var mover = _owner;
        if (mover is null)
        {
            Log.Info("");
            yield break;
        }
        var startPosition = mover.Position;
        var startRotation = mover.Rotation;
        int n = _anchorPoints.Count;
        float share = 1f / (n - 1);
        float elapsed = 0f;

        for (int k = 0; k < n - 1; k++)
        {
            var points = segment(k);
            var end = points[3];
            while (true)
            {
                elapsed += Time.DeltaTime;
                float c = _curve.Evaluate(_duration > 0f ? elapsed / _duration : 1f);
                float t = Mathf.InverseLerp(k * share, (k + 1) * share, c);
                var p = getPoint(points, t);
                mover.Position = p;
                if (_orientedToPath) mover.Rotation = getOrientation3D(points, t);
                if (Vector3.Distance(p, end) <= float.Epsilon) break;
                yield return null;
            }
        }

        onComplete?.Invoke();
        if (_returnOriginalPos)
        {
            yield return new WaitForSeconds(0.5f);
            mover.SetPositionAndRotation(startPosition, startRotation);
        }
    }

    private Vector3 ownerPosition() => _owner is not null ? _owner.Position : Vector3.Zero;

    private void takeEndsFromList()
    {
        if (_anchorPoints is { Count: >= 2 })
        {
            _startAnchorPoint = _anchorPoints[0];
            _endAnchorPoint = _anchorPoints[1];
        }
    }

    private static Vector3 normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
