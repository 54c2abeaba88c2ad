using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The one pointer and the keyboard, read once per frame from the current <see cref="IInputSource"/>:
/// down this frame, held, up this frame, position in pixels. Presses come from the source's press and
/// release events when it has them, so a press and release between two frames still shows as down and up.
/// The interface sees every press first: a press that lands on a button or a blocking interface element
/// belongs to the interface until it is released, and meanwhile the pointer reads as not pressed here.
/// </summary>
public static class Input
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly bool[] _held = new bool[AllKeys.Length + 1];
    private static readonly bool[] _prevHeld = new bool[AllKeys.Length + 1];
    private static bool _pointer, _down, _up;
    private static bool _uiPress, _uiPressEnds;

    public static IInputSource Source { get; set; } = new ScriptedInput();

    /// <summary>The source as a script, when it is one (tests).</summary>
    public static ScriptedInput? Script => Source as ScriptedInput;

    /// <summary>The pointer went down this frame (and the press did not land on the interface).</summary>
    public static bool PointerDown => _down && !_uiPress;

    /// <summary>The pointer is held (by a press that did not land on the interface).</summary>
    public static bool PointerHeld => _pointer && !_uiPress;

    /// <summary>The pointer was released this frame (ending a press that did not land on the interface).</summary>
    public static bool PointerUp => _up && !_uiPress;

    /// <summary>The current press, if any, belongs to the interface.</summary>
    public static bool PointerTakenByUI => _uiPress;

    /// <summary>The pointer is over an interface element that takes presses.</summary>
    public static bool PointerOverUI { get; private set; }

    /// <summary>The pointer's edges as the window reported them, whoever takes the press (the interface itself).</summary>
    public static bool RawPointerDown => _down;

    public static bool RawPointerHeld => _pointer;

    public static bool RawPointerUp => _up;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement in pixels since the previous frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>This frame's pointer for the game: edges, position, the drag of a held press, whether the interface took it.</summary>
    public static PointerFrame Frame { get; private set; }

    /// <summary>
    /// Where the pointer was a frame ago. A quick grab moves the finger in the very frame it goes down, so
    /// what the press meant to take may lie under this point rather than under <see cref="PointerPosition"/>.
    /// </summary>
    public static Vector2 PointerPositionBefore => PointerPosition - PointerDelta;

    public static bool GetKeyDown(Key key) => _held[(int)key] && !_prevHeld[(int)key];

    public static bool GetKey(Key key) => _held[(int)key];

    public static bool GetKeyUp(Key key) => !_held[(int)key] && _prevHeld[(int)key];

    internal static void Poll()
    {
        Source.BeginFrame();
        if (_uiPressEnds) _uiPress = _uiPressEnds = false;

        bool was = _pointer;
        bool now = Source.PointerPressed;
        _down = Source.PointerPressEvent || (now && !was);
        _up = Source.PointerReleaseEvent || (!now && was);
        _pointer = now;
        var p = Source.PointerPosition;
        PointerDelta = p - PointerPosition;
        PointerPosition = p;
        Array.Copy(_held, _prevHeld, _held.Length);
        foreach (var k in AllKeys)
            if (k != Key.None) _held[(int)k] = Source.IsKeyPressed(k);

        RoutePointer(was);
        bool held = PointerHeld;
        // a press that began this frame has not moved yet
        var drag = held && !_down ? PointerDelta : Vector2.Zero;
        Frame = new PointerFrame(PointerDown, held, PointerUp, PointerPosition, drag, _uiPress);
    }

    /// <summary>Hands the frame's press and release to the interface first, in the order they happened.</summary>
    private static void RoutePointer(bool was)
    {
        // held before and both edges now: the old press ended, then a new one began
        if (_up && was) EndPress();
        if (_down)
        {
            // the new press decides who owns the pointer from now on
            _uiPress = UISystem.PressBegan(PointerPosition);
            _uiPressEnds = false;
        }
        if (_up && !was) EndPress();
        PointerOverUI = UISystem.IsOver(PointerPosition);
    }

    private static void EndPress()
    {
        if (!_uiPress) return;
        UISystem.PressEnded(PointerPosition);
        // the game keeps seeing "not pressed" for the rest of this frame
        _uiPressEnds = true;
    }

    internal static void Reset()
    {
        Source = new ScriptedInput();
        Array.Clear(_held);
        Array.Clear(_prevHeld);
        _pointer = _down = _up = false;
        _uiPress = _uiPressEnds = false;
        PointerOverUI = false;
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        Frame = default;
    }
}
