using System.Numerics;

namespace Engine;

/// <summary>What the input layer reads once per frame: the one pointer and the keys held down.</summary>
public interface IInputSource
{
    /// <summary>Whether the pointer (finger or left mouse button) is pressed now.</summary>
    bool PointerPressed { get; }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }

    bool IsKeyPressed(Key key);

    /// <summary>Called once at the start of every frame before the state is read.</summary>
    void BeginFrame() { }
}
