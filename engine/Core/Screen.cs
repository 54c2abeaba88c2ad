namespace Engine;

/// <summary>The size of the window's drawing area in pixels, and the frame-rate settings.</summary>
public static class Screen
{
    /// <summary>
    /// The size the screen has until the window reports its own, and again after a world reset. The app
    /// sets its own (<see cref="SetDefaultSize"/>); 800x600 is only the engine's stand-in until then.
    /// </summary>
    public static int DefaultWidth { get; private set; } = 800;

    public static int DefaultHeight { get; private set; } = 600;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Frames per second the app aims at (-1: as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static int VSyncCount { get; set; }

    /// <summary>The app's default screen size (its window before --size or the desktop change it).</summary>
    public static void SetDefaultSize(int width, int height)
    {
        DefaultWidth = Math.Max(1, width);
        DefaultHeight = Math.Max(1, height);
    }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        TargetFrameRate = -1;
        VSyncCount = 0;
    }
}
