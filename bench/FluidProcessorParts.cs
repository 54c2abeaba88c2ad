using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The dye's processor step by its parts, on a popping-like load without a window: each frame three soft
/// stamps with velocity at spots that wander, one stir push, the frame step at the shipped settings and the
/// dye's conversion to half floats for its upload. Prints the median and the spread (p10..p90) of each part
/// in ms. Uses only the simulation's public operations, so the same file measures an older build.
/// Run: dotnet run -c Release --project bench -- --fluid-processor [--rounds N] [--block N]
/// (rounds of measured frames after a warm-up, block frames each).
/// </summary>
public static class FluidProcessorParts
{
    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 8, 100);
        var settings = JellyInjectionSettings.loadDefault();
        var sim = new CpuFluidSim(settings.simulationRes, settings.dyeRes);
        var stamp = JellyInjectionSimBuilder.softStamp;
        var half = new Half[settings.dyeRes * settings.dyeRes * 4];
        float pressure = JellyInjectionSim.dissipationFactor(settings.pressureDissipation);
        float velocity = JellyInjectionSim.dissipationFactor(settings.velocityDissipation);
        float dyeKeep = JellyInjectionSim.dissipationFactor(settings.densityDissipation);
        var parts = new[] { "stamps (3)", "stir", "step", "half floats", "all" };
        var times = parts.Select(_ => new List<double>()).ToArray();
        var clock = new Stopwatch();
        int frame = 0;
        void Frame(bool keep)
        {
            frame++;
            long t0 = Stopwatch.GetTimestamp();
            for (int s = 0; s < 3; s++)
            {
                float phase = frame * 0.013f + s * 2.1f;
                var uv = new Vector2(0.5f + 0.3f * MathF.Sin(phase), 0.5f + 0.3f * MathF.Cos(phase * 1.3f));
                float scale = (0.4f + 0.35f * (1f + MathF.Sin(phase * 3f))) * 2f / JellyInjectionSim.stampSpaceSize;
                var m = new Matrix4x4(scale, 0, 0, 0, 0, 0, 0, 0, 0, scale, 0, 0, 2f * uv.X - 1f, 2f * uv.Y - 1f, 0, 1);
                var push = new Vector2(MathF.Sin(phase * 5f), MathF.Cos(phase * 7f)) * 200f;
                sim.stamp(stamp, m, push, new Color(0.9f, 0.2f + 0.2f * s, 0.3f, 1f), settings.emittiedDensity);
            }
            long t1 = Stopwatch.GetTimestamp();
            sim.splatVelocity(new Vector2(0.5f + 0.2f * MathF.Sin(frame * 0.05f), 0.5f), new Vector2(40f, 25f), 0.05f);
            long t2 = Stopwatch.GetTimestamp();
            sim.step(settings.vorticity, JellyInjectionSim.fixedTimeStep * settings.timeScale, pressure, settings.pressureIterations, velocity, dyeKeep);
            long t3 = Stopwatch.GetTimestamp();
            CpuFluidSim.toHalves(sim.dye, null, 4, settings.dyeRes * settings.dyeRes, 4, half);
            long t4 = Stopwatch.GetTimestamp();
            if (!keep) return;
            long[] marks = [t0, t1, t2, t3, t4];
            for (int p = 0; p < 4; p++) times[p].Add((marks[p + 1] - marks[p]) * 1000.0 / Stopwatch.Frequency);
            times[4].Add((t4 - t0) * 1000.0 / Stopwatch.Frequency);
        }
        for (int i = 0; i < 200; i++) Frame(false);
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < block; i++) Frame(true);
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        double P(List<double> l, double q)
        {
            var sorted = l.OrderBy(x => x).ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];
        }
        Console.WriteLine($"| dye processor part ({settings.simulationRes}/{settings.dyeRes}, {settings.pressureIterations} iterations, {RowWorkers.Helpers} helpers) | p50 ms | p10..p90 ms |");
        Console.WriteLine("|---|---|---|");
        for (int p = 0; p < parts.Length; p++)
            Console.WriteLine($"| {parts[p]} | {F(P(times[p], 0.5))} | {F(P(times[p], 0.1))}..{F(P(times[p], 0.9))} |");
        // the fields' sum, so that a build that computes something else shows it
        Console.WriteLine($"dye sum {sim.dye.Sum(v => (double)v).ToString("0.0000", CultureInfo.InvariantCulture)}, velocity sum {sim.velocityX.Sum(v => (double)v).ToString("0.0000", CultureInfo.InvariantCulture)}");
        return 0;
    }
}
