namespace SoundGen;

/// <summary>The reward moments: a step done, a level finished. Bright, round and short, in the music's key (C major).</summary>
public static class RewardSounds
{
    private const int Rate = Effects.Rate;

    /// <summary>A step reached its goal: two soft bell notes rising a fifth, with a sparkle on top (1.2 s).</summary>
    public static double[] StepReadyChime()
    {
        const double len = 1.2;
        var buf = new double[(int)(len * Rate)];
        AddBell(buf, 0.0, Freq(76), 0.5);    // E5
        AddBell(buf, 0.11, Freq(83), 0.55);  // B5
        AddSparkle(buf, 0.12, 6, new Rand(1101), 0.06);
        Synth.AddRoom(buf, Rate, 0.45, 0.5, 0.25);
        Effects.Finish(buf, len, 0.3);
        return buf;
    }

    /// <summary>The level is done: a rising arpeggio of plucked bells over a warm chord, then a shimmer (2.2 s).</summary>
    public static double[] LevelCompleteFanfare()
    {
        const double len = 2.2;
        var buf = new double[(int)(len * Rate)];
        int[] notes = [72, 76, 79, 84];       // C5 E5 G5 C6
        for (var k = 0; k < notes.Length; k++)
            AddBell(buf, k * 0.095, Freq(notes[k]), 0.38 + 0.05 * k);
        foreach (var n in new[] { 60, 64, 67 })  // the chord under it, swelling in
            AddPadNote(buf, 0.05, 1.6, Freq(n), 0.09);
        AddSparkle(buf, 0.35, 14, new Rand(1202), 0.05);
        Synth.AddRoom(buf, Rate, 0.6, 0.45, 0.3);
        Effects.Finish(buf, len, 0.5);
        return buf;
    }

    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // a struck bell: a clean fundamental, an inharmonic partial that fades fast, a soft 2 ms strike
    private static void AddBell(double[] buf, double start, double f, double amp)
    {
        var s0 = (int)(start * Rate);
        for (var i = 0; s0 + i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            var v = Math.Sin(Synth.TwoPi * f * t) * Synth.Env(t, 0.002, 0.45)
                  + 0.3 * Math.Sin(Synth.TwoPi * 2.76 * f * t) * Synth.Env(t, 0.002, 0.12)
                  + 0.12 * Math.Sin(Synth.TwoPi * 5.4 * f * t) * Synth.Env(t, 0.002, 0.04);
            buf[s0 + i] += v * amp;
        }
    }

    private static void AddPadNote(double[] buf, double start, double hold, double f, double amp)
    {
        var s0 = (int)(start * Rate);
        for (var i = 0; s0 + i < buf.Length; i++)
        {
            var t = (double)i / Rate;
            var env = t < 0.25 ? 0.5 - 0.5 * Math.Cos(Math.PI * t / 0.25) : t < hold ? 1 : Math.Exp(-(t - hold) / 0.25);
            var v = Math.Sin(Synth.TwoPi * f * t) + 0.3 * Math.Sin(Synth.TwoPi * 2 * f * t + 0.7);
            buf[s0 + i] += v * env * amp;
        }
    }

    // tiny high glints scattered after the start, like light catching on glitter
    private static void AddSparkle(double[] buf, double start, int count, Rand rng, double amp)
    {
        for (var k = 0; k < count; k++)
        {
            var at = start + rng.Range(0, 0.6);
            var f = rng.Range(2600, 4200);
            var s0 = (int)(at * Rate);
            for (var i = 0; i < (int)(0.12 * Rate) && s0 + i < buf.Length; i++)
            {
                var t = (double)i / Rate;
                buf[s0 + i] += Math.Sin(Synth.TwoPi * f * t) * Synth.Env(t, 0.003, 0.025) * amp * rng.Range(0.6, 1.0);
            }
        }
    }
}
