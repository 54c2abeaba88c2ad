using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// A curve sampled once into a table and read back by linear interpolation: the jelly evaluates its
/// spring and damping curves for every vertex every frame, where a table look-up is several times cheaper
/// than the curve's own segment search. Exact at the end keys and outside them (the curve holds its end
/// values there); between samples it differs from the curve by far less than the designers can see.
/// </summary>
public sealed class BakedCurve
{
    public const int Samples = 512;

    private readonly float[] _table;
    private readonly float _start;
    private readonly float _end;
    private readonly float _scale;

    public BakedCurve(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Source = curve;
        _table = new float[Samples + 1];
        if (curve.Length == 0) return;
        _start = curve.Keys[0].Time;
        _end = curve.Keys[^1].Time;
        _scale = _end > _start ? Samples / (_end - _start) : 0f;
        for (int i = 0; i <= Samples; i++)
            _table[i] = curve.Evaluate(i == Samples ? _end : _start + i / _scale);
        if (_scale == 0f) Array.Fill(_table, curve.Evaluate(_start));
    }

    public Curve Source { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // read for every vertex every frame
    public float Evaluate(float t)
    {
        var table = _table;
        if (!(t > _start)) return table[0]; // also NaN
        if (t >= _end) return table[Samples];
        float x = (t - _start) * _scale;
        int i = (int)x;
        if (i >= Samples) return table[Samples];
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }
}
