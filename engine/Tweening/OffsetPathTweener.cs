using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes and punches: a path of offsets from the start value, visited one after the other and always
/// ending at offset zero, so the object ends where it started. The tween's easing shapes every segment.
/// </summary>
internal sealed class OffsetPathTweener : TweenCore
{
    private Action _captureStart = null!;
    private Action<Vector3> _applyOffset = null!;
    private Func<(Vector3[] points, float[] ends)> _buildPath = null!;
    private bool _snapping;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _ends = Array.Empty<float>();

    /// <param name="captureStart">Reads the start value.</param>
    /// <param name="applyOffset">Writes start + offset.</param>
    /// <param name="buildPath">Draws the path when the tween starts: offsets and the progress (0..1] at which each is reached.</param>
    /// <param name="snapping">Every applied offset is rounded to whole units.</param>
    internal static Tween Start(float duration, Action captureStart, Action<Vector3> applyOffset, Func<(Vector3[] points, float[] ends)> buildPath, bool snapping = false)
    {
        var t = TweenPool<OffsetPathTweener>.Take();
        t.Begin(duration);
        t._captureStart = captureStart;
        t._applyOffset = applyOffset;
        t._buildPath = buildPath;
        t._snapping = snapping;
        return Tweens.Add(t);
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _captureStart = null!;
        _applyOffset = null!;
        _buildPath = null!;
        _points = Array.Empty<Vector3>();
        _ends = Array.Empty<float>();
    }

    internal override void Clear()
    {
        base.Clear();
        _snapping = false;
        _lastSegment = 0;
    }

    internal override void ReturnToPool() => TweenPool<OffsetPathTweener>.Return(this);

    internal override void Startup()
    {
        _captureStart();
        (_points, _ends) = _buildPath();
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom)
    {
        var offset = Evaluate(LoopFraction(loop, to));
        _applyOffset(_snapping ? Round(offset) : offset);
    }

    internal override void ApplyRewind() => _applyOffset(Vector3.Zero);

    private Vector3 Evaluate(float f)
    {
        int n = _points.Length;
        if (n == 0 || f <= 0f || f >= 1f) return Vector3.Zero;
        int i = FindSegment(f);
        if (i >= n) return Vector3.Zero;
        float segStart = i == 0 ? 0f : _ends[i - 1];
        float segEnd = _ends[i];
        var a = i == 0 ? Vector3.Zero : _points[i - 1];
        var b = _points[i];
        float local = segEnd > segStart ? (f - segStart) / (segEnd - segStart) : 1f;
        float eased = EvaluateEase(local);
        return eased == 1f ? b : a + (b - a) * eased;
    }

    // frames mostly stay in the segment of the previous frame or move to the next one
    private int _lastSegment;

    private int FindSegment(float f)
    {
        var ends = _ends;
        int i = _lastSegment;
        for (int k = 0; k < 2 && i < ends.Length; k++, i++)
            if (f <= ends[i] && (i == 0 || f > ends[i - 1])) return _lastSegment = i;
        i = Array.BinarySearch(ends, f);
        if (i < 0) i = ~i;
        _lastSegment = Math.Min(i, ends.Length - 1);
        return i;
    }

    /// <summary>At most this many path points, whatever the vibrato and duration.</summary>
    private const int MaxPoints = 200_000;

    /// <summary>
    /// A random shake: <c>vibrato × duration</c> points (at least 2) at equal times. The first goes in a random
    /// direction; each next one goes back the opposite way, turned by up to <paramref name="randomness"/>
    /// degrees. Offsets are the direction scaled by <paramref name="strength"/> per axis, decaying linearly
    /// towards 0 with <paramref name="fadeOut"/>. The last point is the start.
    /// </summary>
    internal static (Vector3[] points, float[] ends) ShakePath(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int n = Segments(duration, vibrato);
        var points = new Vector3[n];
        var ends = new float[n];
        for (int i = 0; i < n; i++) ends[i] = (i + 1) / (float)n;
        ends[n - 1] = 1f;
        var dir = Rng.OnUnitSphere;
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                var turn = Quat.AngleAxis(Rng.Range(-randomness, randomness), Rng.OnUnitSphere);
                dir = Vector3.Normalize(Vector3.Transform(-dir, turn));
            }
            float k = fadeOut ? (n - i) / (float)n : 1f;
            points[i] = dir * strength * k;
        }
        points[n - 1] = Vector3.Zero;
        return (points, ends);
    }

    /// <summary>
    /// A punch: out along <paramref name="punch"/>, back past the start by <paramref name="elasticity"/>
    /// (0 = only back to the start, 1 = as far the other way), out again, each swing weaker and a little
    /// longer than the one before, ending at the start.
    /// </summary>
    internal static (Vector3[] points, float[] ends) PunchPath(float duration, Vector3 punch, int vibrato, float elasticity)
    {
        int n = Segments(duration, vibrato);
        var points = new Vector3[n];
        var ends = new float[n];
        float total = n * (n + 1) / 2f, sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += i + 1;
            ends[i] = sum / total;
        }
        ends[n - 1] = 1f;
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        for (int i = 0; i < n - 1; i++)
        {
            float k = (n - i) / (float)n;
            points[i] = (i % 2 == 0 ? punch : -punch * elasticity) * k;
        }
        points[n - 1] = Vector3.Zero;
        return (points, ends);
    }

    private static int Segments(float duration, int vibrato)
    {
        double n = Math.Max(0, vibrato) * (double)Sanitize(duration);
        return (int)Math.Clamp(n, 2, MaxPoints);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
