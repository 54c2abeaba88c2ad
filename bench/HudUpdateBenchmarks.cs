using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// The processor's part of the HUD's frame, headless (no window, so nothing is drawn): the world's step
/// with its input (press and hover tests against the interface) and updates, with the pointer resting
/// over the HUD. "Steady": nothing on the screen changes; "Moving": one panel moves by a pixel every
/// frame, as a tween moves it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudUpdateBenchmarks
{
    private HudNudge _nudge = null!;

    [Params("Steady", "Moving")]
    public string Case { get; set; } = "Steady";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        Screen.SetSize(HudScreens.Width, HudScreens.Height);
        _nudge = new HudNudge(HudScreens.Show("Hud"), Case);
        for (int i = 0; i < 30; i++) HudStepHeadless();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void HudStepHeadless()
    {
        _nudge.BeforeStep();
        World.Step(1f / 60f);
    }
}
