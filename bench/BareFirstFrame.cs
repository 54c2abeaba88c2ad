using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The bare program that the game's start-up is measured against: open a 540x960 window, show one cleared
/// frame, close. Run: dotnet bench/bin/Release/net10.0/Bench.dll --first-frame
/// </summary>
public static class BareFirstFrame
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "first frame");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
