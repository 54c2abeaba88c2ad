using System.Numerics;
using Engine;

namespace App;

/// <summary>What the input layer read in one frame: the pointer (held, position, press and release events) and the keys held.</summary>
public sealed record InputFrame(bool pressed, Vector2 position, bool pressEvent, bool releaseEvent, Key[] keys)
{
    public static readonly InputFrame Idle = new(false, Vector2.Zero, false, false, []);

    /// <summary>Reads the source's state for this frame (after its BeginFrame).</summary>
    public static InputFrame sample(IInputSource source)
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None && source.IsKeyPressed(k)).ToArray();
        return new InputFrame(source.PointerPressed, source.PointerPosition, source.PointerPressEvent, source.PointerReleaseEvent, keys);
    }

    public bool sameAs(InputFrame other) =>
        pressed == other.pressed && position == other.position && pressEvent == other.pressEvent &&
        releaseEvent == other.releaseEvent && keys.AsSpan().SequenceEqual(other.keys);
}
