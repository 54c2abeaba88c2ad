using System.Numerics;

namespace Engine;

/// <summary>What the input layer reads once per frame: the one pointer and the keys held down.</summary>
public interface IInputSource
{
    /// <summary>Whether the pointer (finger or left mouse button) is pressed now.</summary>
    bool PointerPressed { get; }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>
    /// Whether a press event arrived since the previous frame, even when the pointer was released again
    /// before this frame (a quick click). Sources without events leave it false: the input layer then
    /// finds presses by comparing <see cref="PointerPressed"/> with the previous frame.
    /// </summary>
    bool PointerPressEvent => false;

    /// <summary>Whether a release event arrived since the previous frame (see <see cref="PointerPressEvent"/>).</summary>
    bool PointerReleaseEvent => false;

    bool IsKeyPressed(Key key);

    /// <summary>Called once at the start of every frame before the state is read.</summary>
    void BeginFrame() { }
}
