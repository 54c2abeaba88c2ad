using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The interface pass at 540x960 in a hidden window (run under a virtual display), laid out and drawn,
/// against the same frame without it: the difference is what the interface costs a frame, and the
/// allocation column must stay at zero. Screens "Hud": the gameplay HUD with all four mechanic panels and
/// their next buttons shown at once (17 texts); "All": that plus the settings menu and the level-complete
/// screen over it (24 texts, two full-screen dims). LayoutAndHitTest is the processor's part alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudBenchmarks
{
    private HudParts _hud = null!;

    [Params("Hud", "All")]
    public string Screens { get; set; } = "Hud";

    public int TextsShown => _hud.texts.Count(t => t.GameObject.ActiveInHierarchy && t.Enabled);

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(Screen.DefaultWidth, Screen.DefaultHeight, nameof(HudBenchmarks), "hud bench");
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        _hud = HudBuilder.build(Scenes.ActiveScene, new DataSO { sound = true });
        World.Step(1f / 60f); // the menu navigator starts and localized texts take their words
        foreach (var panel in _hud.panels)
        {
            panel.GameObject.SetActive(true);
            panel._canvasGroup!.Alpha = 1f;
        }
        foreach (var next in _hud.nextButtons) next.show();
        if (Screens == "All")
        {
            _hud.settingsCanvas.GameObject.SetActive(true);
            _hud.levelComplete._completePanel!.SetActive(true);
            _hud.levelComplete._canvasGroup!.Alpha = 1f;
            _hud.perfectProgress.updateProgress(0.87f);
        }
        for (int i = 0; i < 60; i++) World.Step(1f / 60f);
        int expected = Screens == "All" ? 24 : 17;
        if (TextsShown != expected) throw new InvalidOperationException($"{TextsShown} texts are shown, not {expected}");
        for (int i = 0; i < 10; i++) HudFrame540x960();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

    /// <summary>An empty frame: clear, finish the device's work, swap.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame540x960()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Graphics.Finish();
        Raylib.EndDrawing();
    }

    /// <summary>The same frame with the whole HUD laid out and drawn.</summary>
    [Benchmark]
    public void HudFrame540x960()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        UISystem.DrawNow();
        Graphics.Finish();
        Raylib.EndDrawing();
    }

    /// <summary>The processor's part: the element list laid out and a press tested against it.</summary>
    [Benchmark]
    public bool LayoutAndHitTest() => UISystem.Raycast(new System.Numerics.Vector2(270, 480)) is not null;
}
