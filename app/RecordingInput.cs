using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// Passes another input source through and writes down, frame by frame, exactly what the game read from it;
/// <see cref="ReplayFile"/> saves it.
/// </summary>
public sealed class RecordingInput(IInputSource inner) : IInputSource
{
    private readonly List<InputFrame> _frames = new();
    private InputFrame _current = InputFrame.Idle;

    /// <summary>One entry per frame so far.</summary>
    public IReadOnlyList<InputFrame> frames => _frames;

    public void BeginFrame()
    {
        inner.BeginFrame();
        _current = InputFrame.sample(inner);
        _frames.Add(_current);
    }

    public bool PointerPressed => _current.pressed;

    public Vector2 PointerPosition => _current.position;

    public bool PointerPressEvent => _current.pressEvent;

    public bool PointerReleaseEvent => _current.releaseEvent;

    public bool IsKeyPressed(Key key) => Array.IndexOf(_current.keys, key) >= 0;
}
