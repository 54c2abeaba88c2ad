using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The scripted player's finale: while the tap-tap mechanic is active it taps the jelly where the screen
/// shows it (the jelly's middle projected through the main camera), one short press every
/// <see cref="tapInterval"/> seconds, until the last tap has sent the package on its way; then it keeps its
/// finger still and waits for the level to move on. Its presses go through the finger it is given, the same
/// pointer path as a person's.
/// </summary>
public class TapTapAutoplayState : State
{
    public const float tapInterval = 0.22f;

    private readonly TapTapMechanic _mechanic;
    private readonly Action<Vector2> _press;
    private readonly Action _release;
    private float _wait;
    private bool _down;

    /// <param name="press">Puts the finger down at a pixel (from the top left).</param>
    /// <param name="release">Lifts the finger.</param>
    public TapTapAutoplayState(int stateId, IFSM owner, TapTapMechanic mechanic, Action<Vector2> press, Action release) : base(stateId, owner)
    {
        _mechanic = mechanic;
        _press = press;
        _release = release;
        _name = "TapTap";
    }

    /// <summary>Taps made in this state since it was entered.</summary>
    public int taps { get; private set; }

    /// <summary>True once the last tap was made: the package is on its way and there is nothing left to tap.</summary>
    public bool packageLeft => _mechanic.tapCount >= _mechanic._wantedTapCount;

    public override void onEnter()
    {
        taps = 0;
        // the jelly rises first (half a second); the first tap waits for it
        _wait = 0.6f;
        liftFinger();
    }

    public override void onExit() => liftFinger();

    public override void onUpdate()
    {
        // a press lasts one frame: down, then up on the next
        if (_down)
        {
            liftFinger();
            return;
        }
        if (_mechanic.currentState != MechanicState.ACTIVE || packageLeft) return;
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f) return;
        if (jellyOnScreen() is not { } pixel) return;
        _press(pixel);
        _down = true;
        taps++;
        _wait = tapInterval;
    }

    /// <summary>Where the jelly's middle shows on the screen, in pixels from the top left; none when out of view.</summary>
    public Vector2? jellyOnScreen()
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        var jelly = _mechanic._elasticMesh.Transform;
        var p = camera.WorldToScreenPoint(jelly.Position + new Vector3(0f, 0.25f * MathF.Max(jelly.LocalScale.Y, 0.2f), 0f));
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= camera.PixelWidth || p.Y >= camera.PixelHeight) return null;
        return new Vector2(p.X, p.Y);
    }

    private void liftFinger()
    {
        if (_down) _release();
        _down = false;
    }
}
