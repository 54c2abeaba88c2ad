using Raylib_cs;

namespace App;

/// <summary>
/// F11 or Alt+Enter: the window covers the whole monitor without borders, and back. The window library's
/// exclusive fullscreen asks the monitor for a video mode of the window's size and keeps reporting the old
/// size while the picture fills the monitor (the interface cut off, the 3D view stretched); a borderless
/// window of the monitor's size is an ordinary resize, which the game's picture follows as it follows any.
/// </summary>
public static class FullscreenToggle
{
    /// <summary>Whether this frame's keys ask for the toggle.</summary>
    public static bool Requested() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));

    public static void Toggle() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Whether the window covers the monitor now (as the toggle makes it, or in the window library's own fullscreen).</summary>
    public static bool IsOn() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
}
