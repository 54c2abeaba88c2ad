using System.Globalization;
using Engine;

/// <summary>
/// The dye simulation's two paths at the shipped settings: the shader passes on the device against the
/// step on the processor with its one dye upload a frame, both a started <see cref="JellyInjectionSim"/>
/// kept moving by a stamp a frame, in blocks that take turns; prints the medians. Each frame ends with the
/// device finished, so the device's share is counted on both paths. "--dye 256,512" measures the same at
/// each of those dye sides instead of the shipped one (one row each).
/// Run: dotnet run -c Release --project bench -- --fluid-cpu [--dye N,...] [--rounds N] [--block N]; with
/// --game, whole stirred game frames instead (<see cref="FluidStirredFrames"/>).
/// </summary>
public static class FluidCpuRatios
{
    public static int Run(string[] args)
    {
        if (args.Contains("--game")) return FluidStirredFrames.Run(args.Where(a => a != "--game").ToArray());
        var sides = new List<int>();
        int dyeAt = Array.IndexOf(args, "--dye");
        if (dyeAt >= 0)
        {
            if (dyeAt + 1 >= args.Length)
            {
                Console.Error.WriteLine("--fluid-cpu: --dye needs sides, e.g. --dye 256,512");
                return 2;
            }
            foreach (var part in args[dyeAt + 1].Split(','))
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int side) || side < 16 || side > 4096)
                {
                    Console.Error.WriteLine($"--fluid-cpu: '{part}' is not a dye side (16..4096)");
                    return 2;
                }
                sides.Add(side);
            }
            args = args.Where((_, i) => i != dyeAt && i != dyeAt + 1).ToArray();
        }
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 20, 10);
        BenchWindow.Open(64, 64, "The fluid CPU ratios", "fluid cpu");
        try
        {
            var shipped = JellyInjectionSettings.loadDefault();
            if (sides.Count == 0) sides.Add(shipped.dyeRes);
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine("| dye step with a stamp | velocity side | dye side | iterations | shader passes p50 ms | processor + upload p50 ms | shader/processor |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (int side in sides)
            {
                JellyInjectionSettings At()
                {
                    var s = JellyInjectionSettings.loadDefault();
                    s._dyeRes = side;
                    return s;
                }
                var shader = JellyInjectionSimBuilder.build(settings: At());
                shader.stepPath = JellyInjectionSim.StepPath.shader;
                var processor = JellyInjectionSimBuilder.build(settings: At());
                processor.stepPath = JellyInjectionSim.StepPath.processor;
                World.Step(1f / 60f);
                var sims = new[] { shader, processor };
                foreach (var sim in sims) sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
                var times = FluidStir.timeStampedSteps(sims, rounds, block);
                foreach (var sim in sims) EngineObject.DestroyImmediate(sim.GameObject);
                double g = FrameRatios.Percentiles(times[0]).p50, c = FrameRatios.Percentiles(times[1]).p50;
                Console.WriteLine($"| {Graphics.RendererName} | {shipped.simulationRes} | {side} | {shipped.pressureIterations} | {F(g)} | {F(c)} | {F(g / c)} |");
            }
        }
        finally
        {
            BenchWindow.Close();
        }
        return 0;
    }
}
