namespace Engine;

/// <summary>The size of the window's drawing area in pixels, and the frame-rate settings.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Frames per second the app aims at (-1: as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static int VSyncCount { get; set; }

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
