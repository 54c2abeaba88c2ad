/*
 * Second-order filter that works on one sample at a time. LowPass, HighPass or BandPass turns a
 * frequency and q into coefficients through Prepare and Set, then Process runs samples through
 * them. A new design leaves the sample history alone, so a sweep carries on without a reset.
 */
namespace SoundGen;

/// <summary>RBJ cookbook biquad; coefficients can be changed every sample for sweeps.</summary>
public sealed class Biquad
{
    private readonly double _rate;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(double rate) => _rate = rate;

    public Biquad LowPass(double freq, double q)
    {
        Prepare(freq, q, out var cos, out var alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad HighPass(double freq, double q)
    {
        Prepare(freq, q, out var cos, out var alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public Biquad BandPass(double freq, double q)
    {
        Prepare(freq, q, out var cos, out var alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>
    /// Until a design method has run, the coefficients are all zero and so is the output.
    /// </summary>
    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    private void Prepare(double freq, double q, out double cos, out double alpha)
    {
        // At a rate of 22050 this keeps freq within 10 to 9922.5, below half the rate.
        freq = Math.Clamp(freq, 10, _rate * 0.45);
        var w = 2 * Math.PI * freq / _rate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here lets Process leave it out.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = a1 / a0; _a2 = a2 / a0;
    }
}
