using System.Numerics;

namespace Engine;

/// <summary>An input source driven by code: tests and the autoplay script set it frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private bool _tapPending;

    public bool PointerPressed { get; set; }

    public Vector2 PointerPosition { get; set; }

    public bool IsKeyPressed(Key key) => _keys.Contains(key) || _tapKeys.Contains(key);

    public void BeginFrame()
    {
        // a tapped key is held for exactly one frame
        if (_tapPending) _tapPending = false;
        else _tapKeys.Clear();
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
}
