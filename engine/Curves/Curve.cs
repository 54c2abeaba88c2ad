namespace Engine;

/// <summary>
/// A designer's curve from a float to a float: keys with values and tangents, evaluated piecewise as cubic
/// Hermite segments the way a curve editor draws them. Before the first key and after the last the curve
/// holds the end value. A curve without keys is 0 everywhere.
/// </summary>
public sealed class Curve
{
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public Curve() { }

    public Curve(params Keyframe[] keys)
    {
        Keys = keys;
        SortKeys();
    }

    public int Length => Keys.Length;

    public void SortKeys() => Array.Sort(Keys, (a, b) => a.Time.CompareTo(b.Time));

    public void AddKey(Keyframe key)
    {
        Keys = Keys.Append(key).ToArray();
        SortKeys();
    }

    public float Evaluate(float t)
    {
        var k = Keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[n - 1].Time) return k[n - 1].Value;
        // binary search for the segment [i, i+1] holding t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped key
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line between two keys.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease between two keys (flat tangents).</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
