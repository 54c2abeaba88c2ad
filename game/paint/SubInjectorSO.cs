using System.Numerics;

/// <summary>
/// One nozzle of a dye injector: how its stamp grows, how fast and which way its paint is pushed, where it
/// sits beside the hit point, and its rhythm of injecting and pausing.
/// </summary>
public sealed class SubInjectorSO
{
    /// <summary>Stamp scale at the start (x) and end (y) of the nozzle's animation.</summary>
    public Vector2 _injectScale = new(0.3f, 0.8f);
    /// <summary>Length of the stamped velocity at the start and end.</summary>
    public Vector2 _injectSpeed = new(100f, 200f);
    /// <summary>Direction of the stamped velocity at the start and end, degrees (0: along +v, 90: along +u).</summary>
    public Vector2 _injectRotation = new(0f, 360f);
    public float _injectAnimationDuration = 2f;
    /// <summary>Offset from the hit point as factors of the jelly's size (x and z used).</summary>
    public Vector3 _injectOffset;
    /// <summary>The direction animation repeats every animation length instead of stopping at its end.</summary>
    public bool _rotateForever;
    public float _injectDuration = 0.5f;
    public float _sleepDuration = 0.2f;
    public float _initialSleep;

    public Vector2 injectScale => _injectScale;
    public Vector2 injectSpeed => _injectSpeed;
    public Vector2 injectRotation => _injectRotation;
    public float injectAnimationDuration => _injectAnimationDuration;
    public Vector3 injectOffset => _injectOffset;
    public bool rotateForever => _rotateForever;
    public float injectDuration => _injectDuration;
    public float sleepDuration => _sleepDuration;
    public float initialSleep => _initialSleep;
}
