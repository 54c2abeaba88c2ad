using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>The stirring the fluid benchmarks share: a stamp a frame that circles the centre and pushes along its path.</summary>
public static class FluidStir
{
    /// <summary>The stamp of frame <paramref name="frame"/>.</summary>
    public static void stamp(JellyInjectionSim sim, int frame)
    {
        float a = frame * 0.05f;
        sim.inject(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), 0.8f,
            new Color(0.2f, 0.4f, 1f, 1f), new Vector3(-MathF.Sin(a) * 200f, MathF.Cos(a) * 200f, 0f), null);
    }

    /// <summary>
    /// Times a stamp and a step of each simulation, the device finished before and after, in blocks of
    /// <paramref name="block"/> frames that take turns for <paramref name="rounds"/> rounds (the first frame
    /// after a switch is not counted). One list of milliseconds per simulation.
    /// </summary>
    public static List<double>[] timeStampedSteps(JellyInjectionSim[] sims, int rounds, int block)
    {
        var times = sims.Select(_ => new List<double>()).ToArray();
        var clock = new Stopwatch();
        int frame = 0;
        for (int r = 0; r < rounds; r++)
            for (int s = 0; s < sims.Length; s++)
                for (int f = -1; f < block; f++)
                {
                    Graphics.Finish();
                    clock.Restart();
                    stamp(sims[s], ++frame);
                    sims[s].step();
                    Graphics.Finish();
                    if (f >= 0) times[s].Add(clock.Elapsed.TotalMilliseconds);
                }
        return times;
    }
}
