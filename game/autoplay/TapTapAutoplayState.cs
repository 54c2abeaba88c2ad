using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The scripted player's finale: it taps the jelly where the screen shows it (the jelly's middle projected
/// through the main camera), one short press every <see cref="tapInterval"/> seconds, until the jelly has
/// vanished and the package shows up to collect the pieces; then it keeps its finger still and waits for the
/// level to move on. Like a person it only looks at the scene (the jelly, the package) and presses through
/// the finger it is given, the same pointer path as a person's.
/// </summary>
public class TapTapAutoplayState : State
{
    public const float tapInterval = 0.22f;

    private readonly Func<(Transform jelly, GameObject package)?> _scene;
    private readonly Action<Vector2> _press;
    private readonly Action _release;
    private float _wait;
    private bool _down;

    /// <param name="scene">Finds the jelly and the package in the scene (none while there is no game scene).</param>
    /// <param name="press">Puts the finger down at a pixel (from the top left).</param>
    /// <param name="release">Lifts the finger.</param>
    public TapTapAutoplayState(int stateId, IFSM owner, Func<(Transform jelly, GameObject package)?> scene, Action<Vector2> press, Action release) : base(stateId, owner)
    {
        _scene = scene;
        _press = press;
        _release = release;
        _name = "TapTap";
    }

    /// <summary>Taps made in this state since it was entered.</summary>
    public int taps { get; private set; }

    /// <summary>
    /// True once the last tap was made: the jelly vanishes (the taps before only shrink it to half its size)
    /// and the package shows. (The package stays shown, parked out of view, from one level to the next.)
    /// </summary>
    public bool packageLeft => _scene() is { } s && s.jelly.LocalScale.X < 0.3f && s.package.ActiveInHierarchy;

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
        if (_scene() is null || packageLeft) return;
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
        if (camera == null || _scene() is not { } s) return null;
        var jelly = s.jelly;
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
