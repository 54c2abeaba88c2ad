using System.Numerics;
using Engine;
using Raylib_cs;

namespace App;

/// <summary>The window's mouse (or first touch) as the one pointer, and the keyboard.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Dictionary<Key, KeyboardKey> Map = BuildMap();

    public bool PointerPressed => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    // raylib collects the button's press and release events between frames, so a click shorter than a
    // frame still shows as pressed and released
    public bool PointerPressEvent => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public bool PointerReleaseEvent => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public bool IsKeyPressed(Key key) => Map.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);

    private static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var m = new Dictionary<Key, KeyboardKey>
        {
            [Key.Space] = KeyboardKey.Space,
            [Key.Return] = KeyboardKey.Enter,
            [Key.Escape] = KeyboardKey.Escape,
            [Key.Backspace] = KeyboardKey.Backspace,
            [Key.Tab] = KeyboardKey.Tab,
            [Key.Left] = KeyboardKey.Left,
            [Key.Right] = KeyboardKey.Right,
            [Key.Up] = KeyboardKey.Up,
            [Key.Down] = KeyboardKey.Down,
            [Key.LeftShift] = KeyboardKey.LeftShift,
            [Key.RightShift] = KeyboardKey.RightShift,
            [Key.LeftControl] = KeyboardKey.LeftControl,
            [Key.RightControl] = KeyboardKey.RightControl,
        };
        for (int i = 0; i < 26; i++) m[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[Key.F1 + i] = KeyboardKey.F1 + i;
        return m;
    }
}
