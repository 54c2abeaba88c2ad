using Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>The hidden window that the device benchmarks draw in (they run under a virtual display).</summary>
public static class BenchWindow
{
    /// <summary>Opens the window and the engine's graphics on it, with an empty world and a quiet log.</summary>
    public static void Open(int width, int height, string benchmarks, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException($"{benchmarks} need a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Graphics.Initialize();
        World.Reset();
        Log.WriteToConsole = false;
    }

    /// <summary>Empties the world, then shuts the graphics and the window.</summary>
    public static void Close()
    {
        World.Reset();
        Graphics.Shutdown();
        Raylib.CloseWindow();
    }
}
