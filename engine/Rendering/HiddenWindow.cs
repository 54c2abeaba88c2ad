using Raylib = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// A hidden window with the engine's graphics on it, for GPU tests and device benchmarks (which run under a
/// virtual display). Open it on the thread that will draw: the GL context belongs to that thread.
/// </summary>
public static class HiddenWindow
{
    /// <summary>How to get a display where there is none.</summary>
    public const string DisplayHint = "run under xvfb-run -a -s \"-screen 0 1280x1024x24\"";

    /// <summary>Whether a display server is named in the environment (X11 or Wayland).</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window and starts the graphics on it. Throws <see cref="InvalidOperationException"/> with
    /// the reason when there is no display (checked first: the window library brings the process down
    /// without one) or the window does not open (no OpenGL 3.3).
    /// </summary>
    public static void Open(int width, int height, string title)
    {
        if (!DisplayAvailable) throw new InvalidOperationException($"no display (DISPLAY is not set): {DisplayHint}");
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open (no display or no OpenGL 3.3)");
        Graphics.Initialize();
    }

    /// <summary>Shuts the graphics and the window.</summary>
    public static void Close()
    {
        Graphics.Shutdown();
        Raylib.CloseWindow();
    }
}
