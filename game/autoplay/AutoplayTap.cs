using System.Numerics;

/// <summary>
/// A tap the way a finger makes one: wait until the target has stopped moving on the screen (a button
/// sliding in, a rack sliding in), put the finger down on it for one frame, lift it.
/// </summary>
public sealed class AutoplayTap
{
    private Vector2? _last;
    private int _stableFrames;
    private int _phase; // 0 aiming, 1 down, 2 done

    public bool done => _phase == 2;

    public void reset()
    {
        _last = null;
        _stableFrames = 0;
        _phase = 0;
    }

    /// <summary>One frame: <paramref name="target"/> is where the thing to tap is drawn now (none: not shown).</summary>
    public void update(AutoPlayer player, Vector2? target, int steadyFrames = 3)
    {
        switch (_phase)
        {
            case 0:
                if (target is not { } t)
                {
                    _last = null;
                    _stableFrames = 0;
                    return;
                }
                _stableFrames = _last is { } l && Vector2.Distance(l, t) < 0.5f ? _stableFrames + 1 : 0;
                _last = t;
                if (_stableFrames < steadyFrames) return;
                player.press(t);
                _phase = 1;
                return;
            case 1:
                player.release();
                _phase = 2;
                return;
        }
    }
}
