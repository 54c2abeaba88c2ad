using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Two curves of the same argument sampled into one interleaved table over the span of both, so that
/// one look-up gives both values: the jelly reads its spring and damping gains this way for every
/// vertex every frame. Outside a curve's own keys the table holds that curve's end value, as the
/// curve does.
/// </summary>
public sealed class BakedCurvePair
{
    public const int Samples = 1024;

    private readonly float[] _table; // (a, b) per sample
    private readonly float _start;
    private readonly float _end;
    private readonly float _scale;
    private readonly Curve _a;
    private readonly Curve _b;

    public BakedCurvePair(Curve a, Curve b)
    {
        _a = a ?? throw new ArgumentNullException(nameof(a));
        _b = b ?? throw new ArgumentNullException(nameof(b));
        _table = new float[(Samples + 1) * 2];
        var times = a.Keys.Concat(b.Keys).Select(k => k.Time).ToArray();
        _start = times.Length == 0 ? 0f : times.Min();
        _end = times.Length == 0 ? 0f : times.Max();
        _scale = _end > _start ? Samples / (_end - _start) : 0f;
        for (int i = 0; i <= Samples; i++)
        {
            float t = _scale == 0f ? _start : i == Samples ? _end : _start + i / _scale;
            _table[2 * i] = a.Evaluate(t);
            _table[2 * i + 1] = b.Evaluate(t);
        }
    }

    public bool Bakes(Curve a, Curve b) => ReferenceEquals(a, _a) && ReferenceEquals(b, _b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // read for every vertex every frame
    public void Evaluate(float t, out float a, out float b)
    {
        var table = _table;
        int i;
        float f;
        if (!(t > _start)) { i = 0; f = 0f; }        // also NaN
        else if (t >= _end) { i = Samples; f = 0f; }
        else
        {
            float x = (t - _start) * _scale;
            i = Math.Min((int)x, Samples - 1);
            f = x - i;
        }
        int j = 2 * i;
        if (f == 0f)
        {
            a = table[j];
            b = table[j + 1];
            return;
        }
        a = table[j] + (table[j + 2] - table[j]) * f;
        b = table[j + 1] + (table[j + 3] - table[j + 1]) * f;
    }
}
