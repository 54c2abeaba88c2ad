using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// One simulated vertex of the jelly: a damped spring pulling its position towards a rest position that
/// blends from its place on the initial shape to its place on the final shape as it receives position fix.
/// All positions are in the jelly's own coordinates.
/// </summary>
public sealed class ElasticVertex
{
    /// <summary>Rest position at zero fix.</summary>
    public Vector3 initialPosition;
    /// <summary>Rest position at full fix.</summary>
    public Vector3 finalPosition;
    public Vector3 currentPosition;
    /// <summary>Target of the latest step: rest position plus custom offset plus pull.</summary>
    public Vector3 wantedPosition;
    /// <summary>The initial mesh's normal here; never updated.</summary>
    public Vector3 normal;
    public Vector3 speed;
    public float springFactor;
    public float dampFactor;
    /// <summary>Temporary displacement of the wanted position (the dent under a pressing tool).</summary>
    public Vector3 customOffset;
    public Func<float, float> springGetter;
    public Func<float, float> damperGetter;
    /// <summary>Distance from the latest pick point to <see cref="initialPosition"/>; 0 until the first pick.</summary>
    public float distanceFromPickAbsolute;
    /// <summary>Accumulated position fix, never below 0.</summary>
    public float positionFixReceived;
    /// <summary>The fix at which the vertex has reached its final position.</summary>
    public float requiredPositionFix;
    public float ignoreFixWhenFull;

    /// <summary>A vertex nearer than this to its wanted position and slower than <see cref="RestSpeed"/> comes to rest there.</summary>
    public const float RestDistance = 1e-6f;
    public const float RestSpeed = 1e-5f;

    public ElasticVertex(Vector3 initialPosition, Vector3 finalPosition, Vector3 normal,
        Func<float, float> springGetter, Func<float, float> damperGetter,
        float springFactor, float dampFactor, float ignoreFixWhenFull)
    {
        this.initialPosition = initialPosition;
        this.finalPosition = finalPosition;
        this.normal = normal;
        this.springGetter = springGetter;
        this.damperGetter = damperGetter;
        this.springFactor = springFactor;
        this.dampFactor = dampFactor;
        this.ignoreFixWhenFull = ignoreFixWhenFull;
        currentPosition = initialPosition;
        requiredPositionFix = 100f;
    }

    /// <summary>One semi-implicit Euler step towards the wanted position plus the pull.</summary>
    public void pull(Vector3 pullForce, float pullStrength, float deltaTime)
    {
        var gains = new GetterGains(springGetter, damperGetter);
        pull(pullForce, pullStrength, deltaTime, ref gains);
    }

    /// <summary>Spring and damping gains as functions of the position error.</summary>
    internal interface IGains
    {
        void evaluate(float positionError, out float spring, out float damper);
    }

    private readonly struct GetterGains(Func<float, float> springGetter, Func<float, float> damperGetter) : IGains
    {
        public void evaluate(float positionError, out float spring, out float damper)
        {
            spring = springGetter(positionError);
            damper = damperGetter(positionError);
        }
    }

    /// <summary>
    /// The step itself. The mesh's frame step passes its gains as a struct so that they are inlined
    /// instead of called through the two functions for every vertex; the result is the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void pull<TGains>(Vector3 pullForce, float pullStrength, float deltaTime, ref TGains gains) where TGains : struct, IGains
    {
        Vector3 w = calculateWantedPosition() + pullForce * pullStrength;
        wantedPosition = w;
        Vector3 position = currentPosition;
        Vector3 err = w - position;
        float e = err.Length();
        gains.evaluate(e, out float spring, out float damper);
        float k = spring * springFactor;
        float c = damper * dampFactor;
        Vector3 v = speed + err * (k * deltaTime);
        v -= v * c; // a fixed share per step, not scaled by the frame time
        if (e < RestDistance && v.LengthSquared() < RestSpeed * RestSpeed)
        {
            // settled: without this the dying wobble decays into subnormal floats, which are many
            // times slower to compute with, for a motion of less than a micrometre
            speed = Vector3.Zero;
            currentPosition = w;
            return;
        }
        speed = v;
        currentPosition = position + v * deltaTime;
    }

    /// <summary>Kicks the vertex towards its wanted position.</summary>
    public void release(float releaseFactor)
    {
        wantedPosition = calculateWantedPosition();
        speed += (wantedPosition - currentPosition) * releaseFactor * springFactor;
    }

    /// <summary>The rest position for the fix received (running on past the final x and z above full fix), plus the custom offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 calculateWantedPosition()
    {
        float t = positionFixReceived / requiredPositionFix;
        Vector3 p = initialPosition + (finalPosition - initialPosition) * t;
        if (positionFixReceived > requiredPositionFix) p.Y = finalPosition.Y; // height never overshoots the target
        return p + customOffset;
    }

    public void addMomentum(Vector3 speed) => this.speed += speed;

    public void setSpeed(Vector3 speed) => this.speed = speed;

    public void setCustomOffset(Vector3 offset) => customOffset = offset;

    public void resetPickPosition(Vector3 pickPosition) => distanceFromPickAbsolute = Vector3.Distance(pickPosition, initialPosition);

    public float getDistance() => distanceFromPickAbsolute;

    /// <summary>Moves the whole rest shape of the vertex, whatever its fix.</summary>
    public void moveFinalPosition(Vector3 offset)
    {
        finalPosition += offset;
        initialPosition += offset;
    }

    public void addPositionFix(float fix)
    {
        if (fix > 0 && positionFixReceived >= requiredPositionFix) fix *= 1 - ignoreFixWhenFull;
        positionFixReceived = MathF.Max(0, positionFixReceived + fix);
    }

    public void setPositionFix(float fix) => positionFixReceived = fix;

    /// <summary>How far the vertex has been worked towards its target, at most 1.</summary>
    public float fixRatio() => MathF.Min(1, positionFixReceived / requiredPositionFix);

    /// <summary>1 at exactly full fix, falling linearly on both sides (0 at zero and at double fix, negative beyond).</summary>
    public float correntRatio() => 1 - MathF.Abs(1 - positionFixReceived / requiredPositionFix);
}
