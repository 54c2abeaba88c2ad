namespace SoundGen;

/// <summary>Building blocks shared by the sound recipes.</summary>
public static class Synth
{
    public const double TwoPi = Math.PI * 2;

    /// <summary>Attack ramp then exponential decay with time constant tau.</summary>
    public static double Env(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return Math.Sin(t / attack * Math.PI / 2);
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine fade over the last 'fade' seconds of a sound of length 'length'.</summary>
    public static double Tail(double t, double length, double fade)
    {
        var left = length - t;
        if (left >= fade) return 1;
        if (left <= 0) return 0;
        return 0.5 - 0.5 * Math.Cos(Math.PI * left / fade);
    }

    /// <summary>Raised-cosine rise over the first 'rise' seconds.</summary>
    public static double Head(double t, double rise)
    {
        if (t >= rise) return 1;
        if (t <= 0) return 0;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / rise);
    }

    public static double SoftClip(double x) => Math.Tanh(x);

    /// <summary>A bubble: a damped sine whose pitch rises as the cavity collapses (the "blub" of liquids).</summary>
    public static void AddBubble(double[] buf, int rate, double start, double f0, double rise, double tau, double amp, bool wrap = false)
    {
        var n = (int)(tau * 7 * rate);
        double phase = 0;
        var s0 = (int)(start * rate);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var f = f0 * (1 + rise * t);
            phase += TwoPi * f / rate;
            var v = Math.Sin(phase) * Env(t, 0.0015, tau) * amp;
            var idx = s0 + i;
            if (wrap) idx = ((idx % buf.Length) + buf.Length) % buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += v;
        }
    }

    public static void Normalize(double[] buf, double peak)
    {
        var max = buf.Max(Math.Abs);
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Removes DC with a gentle high pass (keeps speakers and loops happy).</summary>
    public static void RemoveDc(double[] buf, int rate, double cutoff = 25)
    {
        var hp = new Biquad(rate).HighPass(cutoff, 0.707);
        for (var i = 0; i < buf.Length; i++) buf[i] = hp.Process(buf[i]);
    }

    /// <summary>One-shot room: mixes a reverb tail into the buffer.</summary>
    public static void AddRoom(double[] buf, int rate, double size, double damping, double wet)
    {
        var rv = new Reverb(rate, size, damping);
        for (var i = 0; i < buf.Length; i++) buf[i] += rv.Process(buf[i]) * wet;
    }

    /// <summary>
    /// Room for a loop: the dry loop is fed twice through the reverb and the second pass kept,
    /// so the tail of the end rings on into the start and the seam stays invisible.
    /// </summary>
    public static void AddLoopRoom(double[] loop, int rate, double size, double damping, double wet)
    {
        var rv = new Reverb(rate, size, damping);
        var dry = (double[])loop.Clone();
        for (var i = 0; i < dry.Length; i++) rv.Process(dry[i]);
        for (var i = 0; i < dry.Length; i++) loop[i] = dry[i] + rv.Process(dry[i]) * wet;
    }

    /// <summary>
    /// Turns a continuous render of length loop + fade into a seamless loop: the extra piece after the loop
    /// end is cross-faded (equal power, for uncorrelated material like noise) over the loop's start.
    /// </summary>
    public static double[] CrossfadeLoop(double[] render, int loopLength)
    {
        var fade = render.Length - loopLength;
        var loop = new double[loopLength];
        Array.Copy(render, loop, loopLength);
        for (var i = 0; i < fade; i++)
        {
            var x = (double)i / fade * Math.PI / 2;
            loop[i] = render[i] * Math.Sin(x) + render[loopLength + i] * Math.Cos(x);
        }
        return loop;
    }

    /// <summary>Largest jump between neighbouring samples inside the loop and across its seam.</summary>
    public static (double inside, double seam) SeamJump(double[] loop)
    {
        double inside = 0;
        for (var i = 1; i < loop.Length; i++) inside = Math.Max(inside, Math.Abs(loop[i] - loop[i - 1]));
        return (inside, Math.Abs(loop[0] - loop[^1]));
    }
}
