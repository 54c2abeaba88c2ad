using System.Numerics;
using Engine;

namespace App;

/// <summary>Feeds a recorded run's input back, one recorded frame per frame; after the last one the pointer is up and no key is held.</summary>
public sealed class ReplayInput(IReadOnlyList<InputFrame> frames) : IInputSource
{
    private int _next;
    private InputFrame _current = InputFrame.Idle;

    /// <summary>Whether every recorded frame was played.</summary>
    public bool finished => _next >= frames.Count;

    public void BeginFrame() => _current = _next < frames.Count ? frames[_next++] : InputFrame.Idle;

    public bool PointerPressed => _current.pressed;

    public Vector2 PointerPosition => _current.position;

    public bool PointerPressEvent => _current.pressEvent;

    public bool PointerReleaseEvent => _current.releaseEvent;

    public bool IsKeyPressed(Key key) => Array.IndexOf(_current.keys, key) >= 0;
}
