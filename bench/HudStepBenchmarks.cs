using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

/// <summary>
/// The HUD's whole frame as the game runs it at 540x960 in a hidden window (run under a virtual display):
/// the world's step (input with its press and hover tests, updates, tweens, the interface drawn) between
/// clearing and swapping, with the pointer resting over the HUD. "Steady": nothing on the screen changes;
/// "Moving": one panel moves by a pixel every frame, as a tween moves it, so the interface must be laid out
/// again for that frame. HitTest is one press test against the HUD as it stands.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudStepBenchmarks
{
    private HudNudge _nudge = null!;

    [Params("Steady", "Moving")]
    public string Case { get; set; } = "Steady";

    [GlobalSetup]
    public void Setup()
    {
        HudScreens.OpenWindow(nameof(HudStepBenchmarks), "hud step bench");
        _nudge = new HudNudge(HudScreens.Show("Hud"), Case);
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

    [Benchmark]
    public void HudStep540x960() => Frame();

    [Benchmark]
    public bool HitTest() => UISystem.Raycast(new Vector2(270, 480)) is not null;

    private void Frame()
    {
        _nudge.BeforeStep();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        World.Step(1f / 60f);
        Graphics.Finish();
        Raylib_cs.Raylib.EndDrawing();
    }
}
