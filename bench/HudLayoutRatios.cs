using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// What keeping the interface's layout between its uses saves on the HUD's frame at 540x960, measured in
/// one run so that the machine's changing load falls on both alike: frames with the layout kept and frames
/// laid out afresh at every use (each hit test, the hover check and the drawing, as the interface did
/// before) take turns in short blocks, for a steady screen and one where a panel moves every frame. Each
/// frame is the game's: clear, the world's step (input, updates, tweens, the interface drawn), the device
/// finished, the swap. Printed: layouts a frame, and the medians and 95th percentiles of the step alone
/// (the processor's part) and of the whole frame.
/// Run: dotnet run -c Release --project bench -- --hud-layout [--rounds N] [--block N]
/// </summary>
public static class HudLayoutRatios
{
    private static readonly string[] Variants = { "laid out at every use", "kept" };

    public static int Run(string[] args)
    {
        var (rounds, block) = BenchArgs.RoundsAndBlock(args, 30, 20);
        Console.WriteLine("| screen | layout | layouts a frame | step p50 ms | step p95 ms | frame p50 ms | frame p95 ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        HudScreens.OpenWindow("The HUD layout ratios", "hud layout ratios");
        try
        {
            var hud = HudScreens.Show("Hud");
            foreach (var frameCase in new[] { "Steady", "Moving" }) Measure(new HudNudge(hud, frameCase), frameCase, rounds, block);
        }
        finally
        {
            UISystem.KeepLayout = true;
            BenchWindow.Close();
        }
        return 0;
    }

    private static void Measure(HudNudge nudge, string frameCase, int rounds, int block)
    {
        var step = new[] { new List<double>(), new List<double>() };
        var frame = new[] { new List<double>(), new List<double>() };
        var layouts = new int[2];
        var clock = new Stopwatch();
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < Variants.Length; v++)
            {
                UISystem.KeepLayout = v == 1;
                for (int f = -3; f < block; f++)
                {
                    nudge.BeforeStep();
                    int before = UISystem.LayoutCount;
                    clock.Restart();
                    Raylib_cs.Raylib.BeginDrawing();
                    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                    World.Step(1f / 60f);
                    double stepped = clock.Elapsed.TotalMilliseconds;
                    Graphics.Finish();
                    Raylib_cs.Raylib.EndDrawing();
                    if (f < 0) continue; // the first frames after a switch are not counted
                    step[v].Add(stepped);
                    frame[v].Add(clock.Elapsed.TotalMilliseconds);
                    layouts[v] += UISystem.LayoutCount - before;
                }
            }
        string F(double x) => x.ToString("0.000", CultureInfo.InvariantCulture);
        for (int v = 0; v < Variants.Length; v++)
        {
            var s = FrameRatios.Percentiles(step[v]);
            var w = FrameRatios.Percentiles(frame[v]);
            double perFrame = (double)layouts[v] / step[v].Count;
            Console.WriteLine($"| {frameCase} | {Variants[v]} | {perFrame.ToString("0.00", CultureInfo.InvariantCulture)} | {F(s.p50)} | {F(s.p95)} | {F(w.p50)} | {F(w.p95)} |");
        }
    }
}
