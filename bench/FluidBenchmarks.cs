using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One frame step of the jelly's dye simulation on the device in a hidden window (run under a virtual
/// display), measured until the device has finished it: at the defaults (256 × 256, 4 pressure
/// iterations) and at a 512 dye texture with 20 iterations; with the demonstration stirrer, and with a
/// nozzle's injection (two stamps) in the same frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FluidBenchmarks
{
    private JellyInjectionSim _sim = null!;
    private long _deviceObjects;
    private int _frame;

    /// <summary>
    /// Dye texture side / pressure iterations (the velocity grid is 256 × 256 in all), with the stirrer
    /// of the default settings, or without it as the game ships.
    /// </summary>
    [Params("256/4", "256/4 no stirrer", "512/20")]
    public string DyeAndIterations = "256/4";

    /// <summary>With the two-in-one passes (curl in vorticity, decay in the first pressure iteration), or all passes separate.</summary>
    [Params(true, false)]
    public bool CombinedPasses = true;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(64, 64, nameof(FluidBenchmarks), "fluid bench");
        var parts = DyeAndIterations.Split('/', ' ');
        var settings = new JellyInjectionSettings
        {
            _simulationRes = 256,
            _dyeRes = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            _pressureIterations = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            _demoMode = !DyeAndIterations.EndsWith("no stirrer", StringComparison.Ordinal),
            _splatRadius = 4f,
            _velocityScale = 1f,
            _emittiedDensity = 1f,
            _densityDissipation = 1f,
        };
        _sim = JellyInjectionSimBuilder.build(settings: settings);
        _sim.useCombinedPasses = CombinedPasses;
        World.Step(1f / 60f);
        _sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
        for (int i = 0; i < 30; i++) StepWithInjection();
        Graphics.Finish();
        _deviceObjects = Graphics.DeviceAllocations;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Graphics.DeviceAllocations != _deviceObjects)
            throw new InvalidOperationException($"the frames made {Graphics.DeviceAllocations - _deviceObjects} device objects after start");
        EngineObject.DestroyImmediate(_sim.GameObject);
        BenchWindow.Close();
    }

    /// <summary>The frame step: 5 + iterations full-screen passes (7 + iterations separate), plus two splats with the stirrer; the fluid is kept moving.</summary>
    [Benchmark]
    public void FrameStep()
    {
        _sim.fieldsChanged();
        _sim.step();
        Graphics.Finish();
    }

    /// <summary>A nozzle's stamp (velocity and dye) and the frame step.</summary>
    [Benchmark]
    public void FrameStepWithInjection()
    {
        StepWithInjection();
        Graphics.Finish();
    }

    private void StepWithInjection()
    {
        float a = ++_frame * 0.05f;
        _sim.inject(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), 0.8f,
            new Color(0.2f, 0.4f, 1f, 1f), new Vector3(-MathF.Sin(a) * 200f, MathF.Cos(a) * 200f, 0f), null);
        _sim.step();
    }
}
