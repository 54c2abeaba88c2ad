using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.UI;
using GameScenes;

/// <summary>
/// What the interface adds to a 540x960 frame, measured in one run so that the machine's changing load
/// falls on every variant alike: an empty frame and the interface drawn in each way take turns in short
/// blocks, then the medians and what the interface adds to the empty frame are printed, for the gameplay
/// HUD and for every screen at once. "plain": every frame drawn afresh with a texture per picture (the
/// interface before the atlas and the kept layer); "atlas": drawn afresh from the atlas; "kept": the
/// unchanged frame laid over from the kept layer's plain copy, as the game draws it ("kept from the layer":
/// laid over from the texture the layer was drawn into); "changing": a text of the HUD
/// changes every frame, so the kept layer cannot be used.
/// Run: dotnet run -c Release --project bench -- --hud [--rounds N] [--block N]
/// </summary>
public static class HudRatios
{
    private static readonly string[] Variants = { "plain", "atlas", "kept from the layer", "kept", "changing" };

    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 20, 30);
        Console.WriteLine("| screens | texts | empty frame p50 ms | " + string.Join(" | ", Variants.Select(v => v + " adds ms")) + " |");
        Console.WriteLine("|---|---|---|" + string.Concat(Variants.Select(_ => "---|")));
        HudScreens.OpenWindow("The HUD ratios", "hud ratios");
        try
        {
            var hud = HudScreens.Show("Hud");
            Measure("Hud", hud, rounds, block);
            HudScreens.ShowOverlays(hud);
            Measure("All", hud, rounds, block);
        }
        finally
        {
            UIAtlas.Enabled = true;
            UILayerCache.Enabled = true;
            UILayerCache.LayFromPlainCopy = true;
            BenchWindow.Close();
        }
        return 0;
    }

    private static void Measure(string screens, HudParts hud, int rounds, int block)
    {
        var changing = hud.levelNumber._text!;
        string shown = changing.Value;
        var times = new List<double>[Variants.Length + 1];
        for (int i = 0; i < times.Length; i++) times[i] = new List<double>();
        var clock = new Stopwatch();
        int frame = 0;
        for (int r = 0; r < rounds; r++)
            for (int s = 0; s <= Variants.Length; s++)
            {
                string v = s == 0 ? "" : Variants[s - 1];
                UIAtlas.Enabled = v != "plain";
                UILayerCache.Enabled = v is "kept" or "kept from the layer" or "changing";
                UILayerCache.LayFromPlainCopy = v != "kept from the layer";
                for (int f = -3; f < block; f++)
                {
                    if (v == "changing") changing.Value = (++frame & 1) == 0 ? shown : shown + " ";
                    clock.Restart();
                    HudScreens.Frame(withInterface: s > 0);
                    if (f >= 0) times[s].Add(clock.Elapsed.TotalMilliseconds); // the first frames after a switch are not counted
                }
                changing.Value = shown;
            }
        double empty = FrameRatios.Percentiles(times[0]).p50;
        string F(double x) => x.ToString("0.00", CultureInfo.InvariantCulture);
        var line = $"| {screens} | {HudScreens.TextsShown(hud)} | {F(empty)} |";
        for (int m = 0; m < Variants.Length; m++) line += $" {F(FrameRatios.Percentiles(times[m + 1]).p50 - empty)} |";
        Console.WriteLine(line);
    }
}
