using System.Globalization;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The bare program that the game's start-up and memory are measured against: open a 540x960 window, show
/// cleared frames (one, or N with --frames N), close; prints one JSON line with the first swap in seconds
/// since the process started and the resident memory after the last frame in MiB (the game's --bench
/// prints the same two, "first_swap_s" and "rss_600_mb").
/// Run: dotnet bench/bin/Release/net10.0/Bench.dll --first-frame [--frames N]
/// </summary>
public static class BareFirstFrame
{
    public static int Run(string[] args)
    {
        int frames = args is ["--frames", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 1;
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "first frame");
        if (!Raylib.IsWindowReady()) return 1;
        double firstSwap = 0;
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (f == 0) firstSwap = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        double rss = Environment.WorkingSet / 1048576.0;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"first_swap_s\":{firstSwap:0.000},\"rss_mb\":{rss:0.0}}}"));
        return 0;
    }
}
