using System.Numerics;

namespace Engine;

/// <summary>
/// The one pointer and the keyboard, read once per frame from the current <see cref="IInputSource"/>:
/// down this frame, held, up this frame, position in pixels.
/// </summary>
public static class Input
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly bool[] _held = new bool[AllKeys.Length + 1];
    private static readonly bool[] _prevHeld = new bool[AllKeys.Length + 1];
    private static bool _pointer, _prevPointer;

    public static IInputSource Source { get; set; } = new ScriptedInput();

    /// <summary>The source as a script, when it is one (tests).</summary>
    public static ScriptedInput? Script => Source as ScriptedInput;

    public static bool PointerDown => _pointer && !_prevPointer;

    public static bool PointerHeld => _pointer;

    public static bool PointerUp => !_pointer && _prevPointer;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement in pixels since the previous frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static bool GetKeyDown(Key key) => _held[(int)key] && !_prevHeld[(int)key];

    public static bool GetKey(Key key) => _held[(int)key];

    public static bool GetKeyUp(Key key) => !_held[(int)key] && _prevHeld[(int)key];

    internal static void Poll()
    {
        Source.BeginFrame();
        _prevPointer = _pointer;
        _pointer = Source.PointerPressed;
        var p = Source.PointerPosition;
        PointerDelta = p - PointerPosition;
        PointerPosition = p;
        Array.Copy(_held, _prevHeld, _held.Length);
        foreach (var k in AllKeys)
            if (k != Key.None) _held[(int)k] = Source.IsKeyPressed(k);
    }

    internal static void Reset()
    {
        Source = new ScriptedInput();
        Array.Clear(_held);
        Array.Clear(_prevHeld);
        _pointer = _prevPointer = false;
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }
}
