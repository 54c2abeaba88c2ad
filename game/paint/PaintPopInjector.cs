using System.Numerics;
using Engine;
using VelmoLib;

/// <summary>
/// One running burst of dye: every frame it stamps the particle's paint at its landing coordinate with a
/// velocity that turns on a Lissajous-like path and a scale that grows from start to end over its life.
/// </summary>
public sealed class PaintPopInjector
{
    public Mesh? mesh;
    public Color color;
    public float lifeTime;
    public float aliveTime;
    public float maxSpeed;
    public Vector2 hitUv;
    public Vector2 injectScale;
    public Vector2 turnFreq;
    public Vector2 turnOffset;

    public PaintPopInjector(Mesh? mesh, Color color, float lifetime, Vector2 hitUV, float maxSpeed, Vector2 injectScale, Vector2 injectFreq)
    {
        this.mesh = mesh;
        this.color = color;
        lifeTime = lifetime;
        this.injectScale = injectScale;
        aliveTime = 0f;
        this.maxSpeed = maxSpeed;
        hitUv = hitUV;
        turnFreq = new Vector2(injectFreq.randomBetweenXY(), injectFreq.randomBetweenXY());
        // used as radians: any phase is as likely
        turnOffset = new Vector2(Rng.Range(0f, 360f), Rng.Range(0f, 360f));
    }

    /// <summary>The velocity stamped after <see cref="aliveTime"/> seconds.</summary>
    public Vector2 velocityAt(float time) => new Vector2(
        MathF.Sin(turnOffset.X + time * turnFreq.X),
        MathF.Cos(turnOffset.Y + time * turnFreq.Y)) * maxSpeed;

    /// <summary>The stamp scale after <see cref="aliveTime"/> seconds (the end value from the end of the life on).</summary>
    public float scaleAt(float time) =>
        Mathf.Lerp(injectScale.X, injectScale.Y, lifeTime > 0f ? Mathf.Clamp01(time / lifeTime) : 1f);

    /// <summary>One frame of the burst's dye.</summary>
    public void inject(JellyInjectionSim sim)
    {
        aliveTime += Time.DeltaTime;
        var v = velocityAt(aliveTime);
        sim.inject(hitUv, scaleAt(aliveTime), color, new Vector3(v.X, v.Y, 0f), mesh);
    }
}
