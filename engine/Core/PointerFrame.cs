using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer as the game sees it in one frame, read once by <see cref="Input"/> and handed to whoever
/// handles input. Positions are pixels from the window's top-left corner (y runs down the screen), the same
/// convention as the camera's screen rays. <see cref="Down"/>, <see cref="Held"/> and <see cref="Up"/> count
/// only presses the interface did not take; <see cref="Drag"/> is how far a held press moved since the
/// previous frame, zero in the frame the press began and whenever no press is held.
/// </summary>
public readonly record struct PointerFrame(bool Down, bool Held, bool Up, Vector2 Position, Vector2 Drag, bool TakenByUI)
{
    /// <summary>Where the press was a frame ago (the position itself on the frame it began).</summary>
    public Vector2 PreviousPosition => Position - Drag;

    /// <summary>A frame with the pointer at rest at a pixel, nothing pressed.</summary>
    public static PointerFrame Idle(Vector2 at) => new(false, false, false, at, Vector2.Zero, false);
}
