using System.Diagnostics;
using System.Globalization;
using Engine;

/// <summary>
/// What the interface adds to a 540x960 frame, measured in one run: an empty frame and the same frame with
/// the screens drawn take turns in short blocks (the machine's load falls on both alike), then the medians
/// and their difference are printed, for the gameplay HUD and for every screen at once.
/// Run: dotnet run -c Release --project bench -- --hud [--rounds N] [--block N]
/// </summary>
public static class HudRatios
{
    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 20, 30);
        Console.WriteLine("| screens | texts | empty frame p50 ms | with the interface p50 ms | the interface ms |");
        Console.WriteLine("|---|---|---|---|---|");
        BenchWindow.Open(Screen.DefaultWidth, Screen.DefaultHeight, "The HUD ratios", "hud ratios");
        try
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            var hud = HudScreens.Show("Hud");
            Measure("Hud", hud, rounds, block);
            HudScreens.ShowOverlays(hud);
            Measure("All", hud, rounds, block);
        }
        finally
        {
            BenchWindow.Close();
        }
        return 0;
    }

    private static void Measure(string screens, HudParts hud, int rounds, int block)
    {
        for (int i = 0; i < 10; i++) HudScreens.Frame(true);
        var times = new[] { new List<double>(), new List<double>() };
        var clock = new Stopwatch();
        for (int r = 0; r < rounds; r++)
            for (int s = 0; s < 2; s++)
                for (int f = -1; f < block; f++)
                {
                    clock.Restart();
                    HudScreens.Frame(withInterface: s == 1);
                    if (f >= 0) times[s].Add(clock.Elapsed.TotalMilliseconds); // the first after a switch is not counted
                }
        double empty = FrameRatios.Percentiles(times[0]).p50, with = FrameRatios.Percentiles(times[1]).p50;
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {screens} | {HudScreens.TextsShown(hud)} | {F(empty)} | {F(with)} | {F(with - empty)} |");
    }
}
