namespace SoundGen;

/// <summary>
/// The press loops of the shaping tools other than the round press (which uses the squeeze of
/// <see cref="Effects.ToolPressLoop"/>): each a seamless 2 s loop whose modulations run a whole number of
/// cycles per loop.
/// </summary>
public static class ToolSounds
{
    private const int Rate = Effects.Rate;

    /// <summary>The silicone gun squeezing: a thin wet hiss through the nozzle, ratchet clicks of the trigger, small bubbles.</summary>
    public static double[] SiliconeGunLoop()
    {
        const double loopLen = 2.0, fadeLen = 0.3;
        var loopN = (int)(loopLen * Rate);
        var render = new double[(int)((loopLen + fadeLen) * Rate)];
        var rng = new Rand(707);
        var bp = new Biquad(Rate);
        var lp = new Biquad(Rate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (double)i / Rate;
            var lfo = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * 2.0 * t);
            bp.BandPass(1800 + 900 * lfo, 2.2);
            lp.LowPass(600 + 300 * lfo, 0.9);
            var n = rng.Noise();
            render[i] = bp.Process(n) * (0.35 + 0.3 * lfo) + lp.Process(n) * 0.35;
        }
        var loop = Synth.CrossfadeLoop(render, loopN);
        // the trigger's ratchet: four clicks per loop, each a short bright tick with a low knock
        for (var k = 0; k < 4; k++)
        {
            var start = (int)((k * 0.5 + 0.05) * Rate);
            for (var j = 0; j < (int)(0.04 * Rate); j++)
            {
                var t = (double)j / Rate;
                var env = Synth.Env(t, 0.0012, 0.006);
                loop[(start + j) % loopN] += (Math.Sin(Synth.TwoPi * 2600 * t) * 0.25 + Math.Sin(Synth.TwoPi * 180 * t) * 0.35) * env;
            }
        }
        for (var k = 0; k < 7; k++)
            Synth.AddBubble(loop, Rate, rng.Range(0, loopLen), rng.Range(500, 900), rng.Range(6, 12), rng.Range(0.012, 0.02), rng.Range(0.06, 0.12), wrap: true);
        Synth.AddLoopRoom(loop, Rate, 0.25, 0.6, 0.1);
        Effects.FinishLoop(loop);
        return loop;
    }

    /// <summary>The roller rolling over the jelly: a soft low rumble that swells with each turn and a sticky smack per turn.</summary>
    public static double[] RollerLoop()
    {
        const double loopLen = 2.0, fadeLen = 0.3;
        var loopN = (int)(loopLen * Rate);
        var render = new double[(int)((loopLen + fadeLen) * Rate)];
        var rng = new Rand(909);
        var lp = new Biquad(Rate);
        for (var i = 0; i < render.Length; i++)
        {
            var t = (double)i / Rate;
            var turn = 0.5 - 0.5 * Math.Cos(Synth.TwoPi * 1.0 * t);
            lp.LowPass(160 + 260 * turn, 1.4);
            render[i] = lp.Process(rng.Noise()) * (0.7 + 0.5 * turn);
        }
        var loop = Synth.CrossfadeLoop(render, loopN);
        for (var i = 0; i < loopN; i++)
        {
            var t = (double)i / Rate;
            loop[i] += Math.Sin(Synth.TwoPi * 55 * t) * 0.12 * (0.5 - 0.5 * Math.Cos(Synth.TwoPi * 1.0 * t));
        }
        // the surface letting go of the drum, twice per loop
        for (var k = 0; k < 2; k++)
            Synth.AddBubble(loop, Rate, k * 1.0 + 0.62, rng.Range(220, 320), rng.Range(3, 6), 0.03, 0.2, wrap: true);
        Synth.AddLoopRoom(loop, Rate, 0.3, 0.7, 0.12);
        Effects.FinishLoop(loop);
        return loop;
    }
}
