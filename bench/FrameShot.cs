using Raylib_cs;

/// <summary>A picture of the frame being drawn, read before its swap when a path is set (frame benchmarks' --shots).</summary>
public static class FrameShot
{
    public static string? Path;

    public static void TakeIfAsked()
    {
        if (Path is null) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path);
        Raylib.UnloadImage(image);
    }
}
