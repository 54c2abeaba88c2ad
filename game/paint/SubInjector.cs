using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// One nozzle of the injector at run time: its colour for this press and its rhythm, stamping dye into
/// the simulation at the hit point's texture coordinate plus its offset.
/// </summary>
public sealed class SubInjector
{
    public SubInjectorSO injectParams;
    private Vector2 _offset;
    private Color _injectColor;
    private float _injectCounter;
    private float _sleepCounter;

    public Vector2 offset => _offset;
    public Color injectColor => _injectColor;
    public float injectCounter => _injectCounter;
    public float sleepCounter => _sleepCounter;

    /// <summary>The last stamp's scale and velocity (diagnostics and tests).</summary>
    public float lastScale { get; private set; }
    public Vector2 lastVelocity { get; private set; }
    public int stampCount { get; private set; }

    public SubInjector(SubInjectorSO data, Vector3 meshBounds, Material? injectorMaterial)
    {
        injectParams = data;
        // the factors of the jelly's size are added to texture coordinates as they are, as the designers tuned them
        _offset = new Vector2(meshBounds.X * data.injectOffset.X, meshBounds.Z * data.injectOffset.Z);
    }

    /// <summary>This press's colour; the rhythm starts over with the initial pause.</summary>
    public void setColor(Color color)
    {
        _injectColor = color;
        _sleepCounter = injectParams.initialSleep;
        _injectCounter = injectParams.injectDuration;
    }

    /// <summary>One frame of the nozzle, <paramref name="injectDuration"/> seconds after dye began to flow in this press.</summary>
    /// <returns>Whether it stamped this frame.</returns>
    public bool inject(JellyInjectionSim sim, float injectDuration, Vector2 hitUv)
    {
        var p = injectParams;
        float dt = Time.DeltaTime;
        if (_sleepCounter > 0f)
        {
            _sleepCounter -= dt;
            Log.Info(_sleepCounter.ToString(CultureInfo.InvariantCulture));
            if (_sleepCounter <= 0f) _injectCounter = p.injectDuration;
            return false;
        }
        float d = p.injectAnimationDuration;
        float phase = d > 0f ? injectDuration / d : 1f;
        float k = Mathf.Clamp01(phase);
        float a = d > 0f ? phase - MathF.Floor(phase) : 0f;
        float scale = Mathf.Lerp(p.injectScale.X, p.injectScale.Y, k);
        float angle = Mathf.Lerp(p.injectRotation.X, p.injectRotation.Y, p.rotateForever ? a : k) * 0.017453292f;
        float speed = Mathf.Lerp(p.injectSpeed.X, p.injectSpeed.Y, k);
        var v = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * speed;
        lastScale = scale;
        lastVelocity = v;
        stampCount++;
        sim.inject(hitUv + _offset, scale, _injectColor, new Vector3(v.X, v.Y, 0f), null);
        _injectCounter -= dt;
        if (_injectCounter <= 0f) _sleepCounter = p.sleepDuration;
        return true;
    }
}
