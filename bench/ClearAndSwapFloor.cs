using Raylib = Raylib_cs.Raylib;

/// <summary>The lowest floor of a frame: clear the window and swap, nothing drawn.</summary>
public sealed class ClearAndSwapFloor : IFrameScene
{
    public string Name => "clear+swap";

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
    }
}
