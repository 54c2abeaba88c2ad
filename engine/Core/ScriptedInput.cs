using System.Numerics;

namespace Engine;

/// <summary>An input source driven by code: tests and the autoplay script set it frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private bool _tapPending;
    private bool _clickQueued, _clickNow;

    public bool PointerPressed { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>True during the frame after <see cref="Click"/>: its press event.</summary>
    public bool PointerPressEvent => _clickNow;

    /// <summary>True during the frame after <see cref="Click"/>: its release event.</summary>
    public bool PointerReleaseEvent => _clickNow;

    public bool IsKeyPressed(Key key) => _keys.Contains(key) || _tapKeys.Contains(key);

    public void BeginFrame()
    {
        // a tapped key is held for exactly one frame
        if (_tapPending) _tapPending = false;
        else _tapKeys.Clear();
        // a click is a press and a release that both arrive before the next frame
        _clickNow = _clickQueued;
        _clickQueued = false;
    }

    public void Hold(Key key) => _keys.Add(key);

    public void Release(Key key) => _keys.Remove(key);

    /// <summary>Presses a key during the next frame only.</summary>
    public void Tap(Key key)
    {
        _tapKeys.Add(key);
        _tapPending = true;
    }

    public void PointerDownAt(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
    }

    public void PointerMoveTo(Vector2 position) => PointerPosition = position;

    public void PointerRelease() => PointerPressed = false;

    /// <summary>
    /// A press and release at the position that both happen before the next frame, as a quick mouse click
    /// between two frames does: the next frame sees the pointer go down and up, and it is not held.
    /// </summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = false;
        _clickQueued = true;
    }
}
