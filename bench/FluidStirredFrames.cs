using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// Whole game frames at 540x960 while the dye is stirred (a stamp with velocity every frame, as a tool or
/// the stir key does), once with the dye step's shader passes and once on the processor, the game scene
/// built afresh for each turn with the path forced by "JELLY_FLUID_STEP"; turns alternate; prints the
/// percentiles and the shader/processor ratio of the medians. At rest the step is left out on both paths,
/// so only a stirred dye shows the difference.
/// Run: dotnet run -c Release --project bench -- --fluid-cpu --game [--rounds N] [--block N]
/// </summary>
public static class FluidStirredFrames
{
    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 4, 120);
        const int width = 540, height = 960;
        string? before = Environment.GetEnvironmentVariable(JellyInjectionSim.stepPathVariable);
        BenchWindow.Open(width, height, "The stirred game frames", "stirred game frames");
        Screen.SetSize(width, height);
        try
        {
            string[] paths = ["shader", "processor"];
            var times = new[] { new List<double>(), new List<double>() };
            var clock = new Stopwatch();
            int frame = 0;
            for (int r = 0; r < rounds; r++)
                for (int p = 0; p < paths.Length; p++)
                {
                    Environment.SetEnvironmentVariable(JellyInjectionSim.stepPathVariable, paths[p]);
                    using var game = new GameFrameScene();
                    var dye = game.Parts.dye;
                    if (dye.usesProcessor != (p == 1)) throw new InvalidOperationException($"the dye took the wrong path for '{paths[p]}'");
                    dye.startInjecting();
                    for (int f = -10; f < block; f++)
                    {
                        clock.Restart();
                        FluidStir.stamp(dye, ++frame);
                        game.Frame();
                        if (f >= 0) times[p].Add(clock.Elapsed.TotalMilliseconds);
                    }
                }
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            var s = FrameRatios.Percentiles(times[0]);
            var c = FrameRatios.Percentiles(times[1]);
            Console.WriteLine("| stirred game frame, 540x960 | p50 ms | p95 ms | p99 ms | max ms |");
            Console.WriteLine("|---|---|---|---|---|");
            Console.WriteLine($"| shader passes | {F(s.p50)} | {F(s.p95)} | {F(s.p99)} | {F(s.max)} |");
            Console.WriteLine($"| processor | {F(c.p50)} | {F(c.p95)} | {F(c.p99)} | {F(c.max)} |");
            Console.WriteLine($"shader/processor p50: {F(s.p50 / c.p50)} ({Graphics.RendererName})");
        }
        finally
        {
            BenchWindow.Close();
            Environment.SetEnvironmentVariable(JellyInjectionSim.stepPathVariable, before);
        }
        return 0;
    }
}
