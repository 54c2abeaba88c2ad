namespace SoundGen;

/// <summary>The game's sound effects. Every recipe is deterministic (fixed seeds).</summary>
public static class Effects
{
    public const int Rate = 44100;
    private const double Peak = 0.7;   // about -3 dBFS; the assets' volumes set the level in the game

    /// <summary>The jelly landing on its plate: a soft, plump, wet thud that wobbles out.</summary>
    public static double[] JellyLand()
    {
        const double len = 0.9;
        var buf = new double[(int)(len * Rate)];
        var rng = new Rand(101);
        var splat = new Biquad(Rate);
        var body = new Biquad(Rate).LowPass(900, 0.8);
        double thumpPhase = 0, wobblePhase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            // plump low body: pitch falls quickly from a soft knock to a deep "dum"
            var f = 52 + 95 * Math.Exp(-t / 0.045);
            thumpPhase += Synth.TwoPi * f / Rate;
            var thump = Synth.SoftClip(1.6 * Math.Sin(thumpPhase)) * Synth.Env(t, 0.004, 0.13);
            // the jelly wobbling after the hit: a wavering mid tone, pulsing like a shaken pudding
            var wf = 150 * (1 + 0.12 * Math.Sin(Synth.TwoPi * 8.5 * t) * Math.Exp(-t / 0.3));
            wobblePhase += Synth.TwoPi * wf / Rate;
            var wobble = Math.Sin(wobblePhase) * Synth.Env(t - 0.02, 0.02, 0.2) * (0.55 + 0.45 * Math.Cos(Synth.TwoPi * 7 * t)) * 0.35;
            // wet splat: noise whose low pass closes fast
            splat.LowPass(300 + 2600 * Math.Exp(-t / 0.035), 1.2);
            var wet = splat.Process(rng.Noise()) * Synth.Env(t, 0.0015, 0.05) * 0.7;
            buf[i] = body.Process(thump * 0.9 + wobble) + wet;
        }
        Synth.AddBubble(buf, Rate, 0.055, 260, 5, 0.035, 0.22);
        Synth.AddBubble(buf, Rate, 0.12, 340, 6, 0.03, 0.15);
        Synth.AddBubble(buf, Rate, 0.2, 230, 4, 0.04, 0.1);
        Synth.AddRoom(buf, Rate, 0.35, 0.6, 0.18);
        Finish(buf, len, 0.25);
        return buf;
    }

    /// <summary>A candy landing in the jelly: a small soft plop with a tick on top.</summary>
    public static double[] CandyDrop()
    {
        const double len = 0.28;
        var buf = new double[(int)(len * Rate)];
        var rng = new Rand(202);
        var tick = new Biquad(Rate).BandPass(3800, 1.4);
        double tukPhase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            tukPhase += Synth.TwoPi * (210 - 60 * t / len) / Rate;
            var tuk = Math.Sin(tukPhase) * Synth.Env(t, 0.002, 0.025) * 0.45;
            var click = tick.Process(rng.Noise()) * Synth.Env(t, 0.0012, 0.003) * 0.7;
            buf[i] = tuk + click;
        }
        Synth.AddBubble(buf, Rate, 0.004, 520, 14, 0.035, 0.8);
        Synth.AddRoom(buf, Rate, 0.25, 0.5, 0.12);
        Finish(buf, len, 0.08);
        return buf;
    }

    /// <summary>A paint ball bursting: a bubbly pop with a second small bubble behind it.</summary>
    public static double[] CandyPop()
    {
        const double len = 0.35;
        var buf = new double[(int)(len * Rate)];
        var rng = new Rand(303);
        var snap = new Biquad(Rate).BandPass(2400, 1.2);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            buf[i] = snap.Process(rng.Noise()) * Synth.Env(t, 0.0012, 0.006) * 1.0;
        }
        Synth.AddBubble(buf, Rate, 0.002, 650, 16, 0.05, 0.9);
        Synth.AddBubble(buf, Rate, 0.038, 1050, 12, 0.03, 0.45);
        Synth.AddBubble(buf, Rate, 0.07, 820, 10, 0.025, 0.2);
        Synth.AddRoom(buf, Rate, 0.3, 0.5, 0.15);
        Finish(buf, len, 0.1);
        return buf;
    }

    /// <summary>The jelly bursting into a piece: a squelchy wet burst with bubbles.</summary>
    public static double[] JellySplit()
    {
        const double len = 0.7;
        var buf = new double[(int)(len * Rate)];
        var rng = new Rand(404);
        var f1 = new Biquad(Rate);
        var f2 = new Biquad(Rate);
        var lp = new Biquad(Rate).LowPass(3500, 0.7);
        double thudPhase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            // two moving formants over noise give the "squelch"; a fast flutter makes it slimy
            f1.BandPass(330 + 1100 * Math.Exp(-t / 0.09), 5);
            f2.BandPass(900 + 1700 * Math.Exp(-t / 0.07), 4);
            var n = rng.Noise();
            var flutter = 0.6 + 0.4 * Math.Sin(Synth.TwoPi * (32 - 18 * t) * t);
            var squelch = (f1.Process(n) * 1.6 + f2.Process(n) * 0.9) * flutter * Synth.Env(t, 0.004, 0.14);
            thudPhase += Synth.TwoPi * (48 + 70 * Math.Exp(-t / 0.03)) / Rate;
            var thud = Math.Sin(thudPhase) * Synth.Env(t, 0.003, 0.07) * 0.6;
            buf[i] = lp.Process(squelch * 2.2 + thud);
        }
        for (var k = 0; k < 6; k++)
            Synth.AddBubble(buf, Rate, 0.01 + rng.Range(0, 0.28), rng.Range(240, 720), rng.Range(4, 12), rng.Range(0.02, 0.04), rng.Range(0.12, 0.3));
        Synth.AddRoom(buf, Rate, 0.4, 0.55, 0.2);
        Finish(buf, len, 0.2);
        return buf;
    }

    /// <summary>A tool pressing the jelly, held: a seamless squishy loop (2 s).</summary>
    public static double[] ToolPressLoop()
    {
        const double loopLen = 2.0, fadeLen = 0.3;
        var loopN = (int)(loopLen * Rate);
        var render = new double[(int)((loopLen + fadeLen) * Rate)];
        var rng = new Rand(505);
        var lp = new Biquad(Rate);
        var bp = new Biquad(Rate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (double)i / Rate;
            // squeezing: the filter breathes three times per loop (an exact number of cycles)
            var lfo = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * 1.5 * t);
            var lfo2 = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * 4.5 * t + 1.1);
            lp.LowPass(280 + 900 * lfo + 250 * lfo2, 1.1);
            bp.BandPass(420 + 380 * lfo, 3.2);
            var n = rng.Noise();
            render[i] = lp.Process(n) * 0.55 + bp.Process(n) * (0.6 + 0.5 * lfo2);
        }
        var loop = Synth.CrossfadeLoop(render, loopN);
        // low "give" of the jelly under the tool, periodic with the loop
        for (var i = 0; i < loopN; i++)
        {
            var t = (double)i / Rate;
            var lfo = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * 1.5 * t);
            loop[i] += Math.Sin(Synth.TwoPi * 75 * t) * 0.18 * lfo;
        }
        // small wet bubbles squeezed out, placed around the loop (wrapping over the seam)
        for (var k = 0; k < 9; k++)
            Synth.AddBubble(loop, Rate, rng.Range(0, loopLen), rng.Range(300, 650), rng.Range(5, 10), rng.Range(0.018, 0.03), rng.Range(0.08, 0.16), wrap: true);
        Synth.AddLoopRoom(loop, Rate, 0.3, 0.6, 0.12);
        FinishLoop(loop);
        return loop;
    }

    /// <summary>The paint popper firing, held: a seamless loop of soft "pew" shots, five per second (2 s).</summary>
    public static double[] PopperLoop()
    {
        const double loopLen = 2.0;
        const int shots = 10;
        var loopN = (int)(loopLen * Rate);
        var loop = new double[loopN];
        var rng = new Rand(606);
        for (var s = 0; s < shots; s++)
        {
            var start = s * loopLen / shots;
            var detune = rng.Range(0.96, 1.04);
            var puffFilter = new Biquad(Rate).BandPass(1700 * detune, 1.5);
            var body = new Biquad(Rate).LowPass(5000, 0.7);
            var shotLen = 0.16;
            double phase = 0;
            var s0 = (int)(start * Rate);
            for (var i = 0; i < (int)(shotLen * Rate); i++)
            {
                var t = (double)i / Rate;
                // the "pew": a falling chirp, slightly rounded into a hollow tone
                var f = (480 + 1100 * Math.Exp(-t / 0.028)) * detune;
                phase += Synth.TwoPi * f / Rate;
                var pew = Synth.SoftClip(1.8 * Math.Sin(phase)) * Synth.Env(t, 0.002, 0.035) * 0.5;
                var puff = puffFilter.Process(rng.Noise()) * Synth.Env(t, 0.0012, 0.008) * 0.8;
                var v = body.Process(pew + puff) * Synth.Tail(t, shotLen, 0.03);
                loop[(s0 + i) % loopN] += v;
            }
            Synth.AddBubble(loop, Rate, start + 0.01, 700 * detune, 14, 0.025, 0.3, wrap: true);
        }
        Synth.AddLoopRoom(loop, Rate, 0.3, 0.5, 0.15);
        FinishLoop(loop);
        return loop;
    }

    /// <summary>A soft, rounded button click.</summary>
    public static double[] ButtonClick()
    {
        const double len = 0.12;
        var buf = new double[(int)(len * Rate)];
        var rng = new Rand(707);
        var hp = new Biquad(Rate).HighPass(2500, 0.7);
        double p1 = 0, p2 = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            p1 += Synth.TwoPi * (1650 + 300 * Math.Exp(-t / 0.004)) / Rate;
            p2 += Synth.TwoPi * (620 + 280 * t / len) / Rate;
            var top = Math.Sin(p1) * Synth.Env(t, 0.0015, 0.006) * 0.45;
            var body = Math.Sin(p2) * Synth.Env(t, 0.002, 0.018) * 0.7;
            var tick = hp.Process(rng.Noise()) * Synth.Env(t, 0.001, 0.0015) * 0.08;
            buf[i] = top + body + tick;
        }
        Synth.AddRoom(buf, Rate, 0.15, 0.6, 0.08);
        Finish(buf, len, 0.04);
        return buf;
    }

    internal static void Finish(double[] buf, double len, double fade)
    {
        Synth.RemoveDc(buf, Rate);
        // a one-millisecond rise and a fade to silence: the file starts and ends at zero, never with a jump
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            buf[i] *= Synth.Head(t, 0.001) * Synth.Tail(t, len, fade);
        }
        Synth.Normalize(buf, Peak);
    }

    internal static void FinishLoop(double[] loop)
    {
        // DC removal run over two passes so the filter is settled at the loop start
        var hp = new Biquad(Rate).HighPass(25, 0.707);
        foreach (var x in loop) hp.Process(x);
        for (var i = 0; i < loop.Length; i++) loop[i] = hp.Process(loop[i]);
        Synth.Normalize(loop, Peak);
    }
}
