using Engine;

/// <summary>The hidden window that the device benchmarks draw in (they run under a virtual display).</summary>
public static class BenchWindow
{
    /// <summary>Opens the window and the engine's graphics on it, with an empty world and a quiet log.</summary>
    public static void Open(int width, int height, string benchmarks, string title)
    {
        try
        {
            HiddenWindow.Open(width, height, title);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"{benchmarks} need a window: {e.Message}", e);
        }
        World.Reset();
        Log.WriteToConsole = false;
    }

    /// <summary>Empties the world, then shuts the graphics and the window.</summary>
    public static void Close()
    {
        World.Reset();
        HiddenWindow.Close();
    }
}
