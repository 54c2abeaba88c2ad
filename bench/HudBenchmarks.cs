using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using GameScenes;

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

    public int TextsShown => HudScreens.TextsShown(_hud);

    [GlobalSetup]
    public void Setup()
    {
        HudScreens.OpenWindow(nameof(HudBenchmarks), "hud bench");
        _hud = HudScreens.Show(Screens);
        for (int i = 0; i < 10; i++) HudFrame540x960();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

    /// <summary>An empty frame: clear, finish the device's work, swap.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame540x960() => HudScreens.Frame(withInterface: false);

    /// <summary>The same frame with the whole HUD laid out and drawn.</summary>
    [Benchmark]
    public void HudFrame540x960() => HudScreens.Frame(withInterface: true);

    /// <summary>The processor's part: the element list laid out and a press tested against it.</summary>
    [Benchmark]
    public bool LayoutAndHitTest() => UISystem.Raycast(new System.Numerics.Vector2(270, 480)) is not null;
}
