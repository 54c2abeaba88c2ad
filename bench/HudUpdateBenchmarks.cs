using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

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
    private RectTransform _moving = null!;
    private Vector2 _rest;
    private int _frame;

    [Params("Steady", "Moving")]
    public string Case { get; set; } = "Steady";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        Screen.SetSize(HudScreens.Width, HudScreens.Height);
        var hud = HudScreens.Show("Hud");
        _moving = hud.panels[0].GameObject.GetComponent<RectTransform>()!;
        _rest = _moving.AnchoredPosition;
        Input.Script!.PointerMoveTo(new Vector2(HudScreens.Width / 2f, 60f));
        for (int i = 0; i < 30; i++) HudStepHeadless();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void HudStepHeadless()
    {
        if (Case == "Moving") _moving.AnchoredPosition = _rest + new Vector2((++_frame & 1) == 0 ? 0f : 1f, 0f);
        World.Step(1f / 60f);
    }
}
