using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>
/// The dye step on the processor (<see cref="CpuFluidStep"/>, plus the one upload of the dye texture a
/// frame that this path needs) against the shader passes on the device, at the shipped settings (256²,
/// 4 iterations), both kept moving by a stamp a frame, in blocks that take turns; prints the medians.
/// Run: dotnet run -c Release --project bench -- --fluid-cpu [--rounds N] [--block N]
/// </summary>
public static unsafe class FluidCpuRatios
{
    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 20, 10);
        BenchWindow.Open(64, 64, "The fluid CPU ratios", "fluid cpu");
        try
        {
            var settings = JellyInjectionSettings.loadDefault();
            var sim = JellyInjectionSimBuilder.build(settings: settings);
            World.Step(1f / 60f);
            sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            int side = settings.dyeRes;
            var cpu = new CpuFluidStep(side);
            var halves = new Half[side * side * 4];
            uint texture = Rlgl.LoadTexture(null, side, side, Raylib_cs.PixelFormat.UncompressedR16G16B16A16, 1);
            var gpuTimes = new List<double>();
            var cpuTimes = new List<double>();
            var clock = new Stopwatch();
            int frame = 0;
            float dt = sim.deltaTime, k = settings.vorticity;
            float pressure = JellyInjectionSim.dissipationFactor(settings.pressureDissipation);
            float velocity = JellyInjectionSim.dissipationFactor(settings.velocityDissipation);
            float dye = JellyInjectionSim.dissipationFactor(settings.densityDissipation);
            for (int r = 0; r < rounds; r++)
            {
                for (int f = -1; f < block; f++)
                {
                    Graphics.Finish();
                    clock.Restart();
                    float a = ++frame * 0.05f;
                    sim.inject(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), 0.8f,
                        new Color(0.2f, 0.4f, 1f, 1f), new Vector3(-MathF.Sin(a) * 200f, MathF.Cos(a) * 200f, 0f), null);
                    sim.step();
                    Graphics.Finish();
                    if (f >= 0) gpuTimes.Add(clock.Elapsed.TotalMilliseconds);
                }
                for (int f = -1; f < block; f++)
                {
                    Graphics.Finish();
                    clock.Restart();
                    float a = ++frame * 0.05f;
                    cpu.Stamp(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), 0.04f,
                        new Vector2(-MathF.Sin(a) * 200f, MathF.Cos(a) * 200f), new Vector4(0.2f, 0.4f, 1f, 1f));
                    cpu.Step(k, dt, pressure, settings.pressureIterations, velocity, dye);
                    var d = cpu.Dye;
                    Parallel.For(0, side, y =>
                    {
                        for (int i = y * side * 4; i < (y + 1) * side * 4; i++) halves[i] = (Half)d[i];
                    });
                    fixed (Half* p = halves) Rlgl.UpdateTexture(texture, 0, 0, side, side, Raylib_cs.PixelFormat.UncompressedR16G16B16A16, p);
                    Graphics.Finish();
                    if (f >= 0) cpuTimes.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            Rlgl.UnloadTexture(texture);
            EngineObject.DestroyImmediate(sim.GameObject);
            double g = FrameRatios.Percentiles(gpuTimes).p50, c = FrameRatios.Percentiles(cpuTimes).p50;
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
