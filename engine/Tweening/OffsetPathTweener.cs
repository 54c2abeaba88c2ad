using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes and punches: a path of offsets from the start value, visited one after the other and always
/// ending at offset zero, so the object ends where it started. The tween's easing shapes every segment.
/// </summary>
internal sealed class OffsetPathTweener : TweenCore
{
    /// <summary>What of a transform a shake or punch offsets.</summary>
    internal enum Channel { LocalPosition, LocalScale, LocalRotation }

    // given as callbacks (the camera's shake) ...
    private Action? _captureStart;
    private Action<Vector3>? _applyOffset;
    private Func<(Vector3[] points, float[] ends)>? _buildPath;
    // ... or as a transform's channel and the path's figures, which capture nothing
    private Transform? _transform;
    private Channel _channel;
    private bool _punch;
    private Vector3 _strength;
    private int _vibrato;
    private float _spread; // a shake's randomness, a punch's elasticity
    private bool _fadeOut;
    private Vector3 _startVector;
    private Quaternion _startRotation;
    // the path arrays are this tween's own (kept for the next life of the same length) unless a callback gave them
    private bool _ownsPath;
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

    /// <summary>A shake (random) or punch of a transform's local position, scale or rotation (Euler degrees).</summary>
    internal static Tween Start(Transform target, Channel channel, bool punch, float duration, Vector3 strength, int vibrato, float spread, bool fadeOut, bool snapping = false)
    {
        var t = TweenPool<OffsetPathTweener>.Take();
        t.Begin(duration);
        t._transform = target;
        t._channel = channel;
        t._punch = punch;
        t._strength = strength;
        t._vibrato = vibrato;
        t._spread = spread;
        t._fadeOut = fadeOut;
        t._snapping = snapping;
        return Tweens.Add(t).SetTarget(target);
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _captureStart = null;
        _applyOffset = null;
        _buildPath = null;
        _transform = null;
        if (!_ownsPath)
        {
            _points = Array.Empty<Vector3>();
            _ends = Array.Empty<float>();
        }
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
        if (_transform is null)
        {
            _captureStart!();
            (_points, _ends) = _buildPath!();
            _ownsPath = false;
            return;
        }
        switch (_channel)
        {
            case Channel.LocalPosition: _startVector = _transform.LocalPosition; break;
            case Channel.LocalScale: _startVector = _transform.LocalScale; break;
            default: _startRotation = _transform.LocalRotation; break;
        }
        int n = Segments(_duration, _vibrato);
        if (!_ownsPath || _points.Length != n)
        {
            _points = new Vector3[n];
            _ends = new float[n];
            _ownsPath = true;
        }
        if (_punch) DrawPunch(_strength, _spread, _points, _ends);
        else DrawShake(_strength, _spread, _fadeOut, _points, _ends);
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom)
    {
        var offset = Evaluate(LoopFraction(loop, to));
        Apply(_snapping ? Round(offset) : offset);
    }

    internal override void ApplyRewind() => Apply(Vector3.Zero);

    private void Apply(Vector3 offset)
    {
        if (_transform is null)
        {
            _applyOffset!(offset);
            return;
        }
        switch (_channel)
        {
            case Channel.LocalPosition: _transform.LocalPosition = _startVector + offset; break;
            case Channel.LocalScale: _transform.LocalScale = _startVector + offset; break;
            default: _transform.LocalRotation = _startRotation * Quat.Euler(offset); break;
        }
    }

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
        var path = (new Vector3[n], new float[n]);
        DrawShake(strength, randomness, fadeOut, path.Item1, path.Item2);
        return path;
    }

    private static void DrawShake(Vector3 strength, float randomness, bool fadeOut, Vector3[] points, float[] ends)
    {
        int n = points.Length;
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
    }

    /// <summary>
    /// A punch: out along <paramref name="punch"/>, back past the start by <paramref name="elasticity"/>
    /// (0 = only back to the start, 1 = as far the other way), out again, each swing weaker and a little
    /// longer than the one before, ending at the start.
    /// </summary>
    internal static (Vector3[] points, float[] ends) PunchPath(float duration, Vector3 punch, int vibrato, float elasticity)
    {
        int n = Segments(duration, vibrato);
        var path = (new Vector3[n], new float[n]);
        DrawPunch(punch, elasticity, path.Item1, path.Item2);
        return path;
    }

    private static void DrawPunch(Vector3 punch, float elasticity, Vector3[] points, float[] ends)
    {
        int n = points.Length;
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
    }

    private static int Segments(float duration, int vibrato)
    {
        double n = Math.Max(0, vibrato) * (double)Sanitize(duration);
        return (int)Math.Clamp(n, 2, MaxPoints);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
