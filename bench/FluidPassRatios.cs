using System.Globalization;
using Engine;

/// <summary>
/// The dye step with the two-in-one passes against the same step with every pass separate, in one run:
/// two simulations at the shipped settings, kept moving by a nozzle's stamps, take turns in short blocks
/// of steps (each timed until the device has finished it), then the medians and their ratio are printed.
/// Run: dotnet run -c Release --project bench -- --fluid-passes [--rounds N] [--block N]
/// </summary>
public static class FluidPassRatios
{
    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 10, 30);
        BenchWindow.Open(64, 64, "The fluid pass ratios", "fluid passes");
        try
        {
            var sims = new[] { Make(combined: true), Make(combined: false) };
            var times = FluidStir.timeStampedSteps(sims, rounds, block);
            double c = FrameRatios.Percentiles(times[0]).p50, sep = FrameRatios.Percentiles(times[1]).p50;
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine("| dye step with a stamp | two-in-one passes p50 ms | separate passes p50 ms | ratio |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| 256², 4 iterations | {F(c)} | {F(sep)} | {F(c / sep)} |");
            foreach (var sim in sims) EngineObject.DestroyImmediate(sim.GameObject);
        }
        finally
        {
            BenchWindow.Close();
        }
        return 0;
    }

    private static JellyInjectionSim Make(bool combined)
    {
        var sim = JellyInjectionSimBuilder.build(settings: JellyInjectionSettings.loadDefault());
        sim.useCombinedPasses = combined;
        World.Step(1f / 60f);
        sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
        return sim;
    }
}
