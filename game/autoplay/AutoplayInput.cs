using System.Numerics;
using Engine;

/// <summary>
/// The scripted player's finger: an input source whose pointer the player moves, presses and lifts frame by
/// frame, read by the engine's input layer like a real pointer (so the interface's hit test sees it first).
/// Keys still come from the source it replaced (the window's keyboard), so the desktop keys keep working.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? _keys;

    public AutoplayInput(IInputSource? keys = null) => _keys = keys;

    public bool PointerPressed { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool IsKeyPressed(Key key) => _keys?.IsKeyPressed(key) ?? false;

    public void BeginFrame() => _keys?.BeginFrame();

    /// <summary>Puts the finger down at a pixel (from the top left).</summary>
    public void press(Vector2 at)
    {
        PointerPosition = at;
        PointerPressed = true;
    }

    /// <summary>Moves the finger (down or not) to a pixel.</summary>
    public void moveTo(Vector2 at) => PointerPosition = at;

    public void release() => PointerPressed = false;
}
