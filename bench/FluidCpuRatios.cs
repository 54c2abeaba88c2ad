using System.Globalization;
using Engine;

/// <summary>
/// The dye simulation's two paths at the shipped settings (256², 4 iterations): the shader passes on the
/// device against the step on the processor with its one dye upload a frame, both a started
/// <see cref="JellyInjectionSim"/> kept moving by a stamp a frame, in blocks that take turns; prints the
/// medians. Each frame ends with the device finished, so the device's share is counted on both paths.
/// Run: dotnet run -c Release --project bench -- --fluid-cpu [--rounds N] [--block N]; with --game, whole
/// stirred game frames instead (<see cref="FluidStirredFrames"/>).
/// </summary>
public static class FluidCpuRatios
{
    public static int Run(string[] args)
    {
        if (args.Contains("--game")) return FluidStirredFrames.Run(args.Where(a => a != "--game").ToArray());
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 20, 10);
        BenchWindow.Open(64, 64, "The fluid CPU ratios", "fluid cpu");
        try
        {
            var settings = JellyInjectionSettings.loadDefault();
            var shader = JellyInjectionSimBuilder.build(settings: settings);
            shader.stepPath = JellyInjectionSim.StepPath.shader;
            var processor = JellyInjectionSimBuilder.build(settings: JellyInjectionSettings.loadDefault());
            processor.stepPath = JellyInjectionSim.StepPath.processor;
            World.Step(1f / 60f);
            var sims = new[] { shader, processor };
            foreach (var sim in sims) sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            var times = FluidStir.timeStampedSteps(sims, rounds, block);
            foreach (var sim in sims) EngineObject.DestroyImmediate(sim.GameObject);
            double g = FrameRatios.Percentiles(times[0]).p50, c = FrameRatios.Percentiles(times[1]).p50;
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine("| dye step with a stamp, 256², 4 iterations | shader passes p50 ms | processor + upload p50 ms | shader/processor |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| {Graphics.RendererName} | {F(g)} | {F(c)} | {F(g / c)} |");
        }
        finally
        {
            BenchWindow.Close();
        }
        return 0;
    }
}
