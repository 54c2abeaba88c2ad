using System.Numerics;

namespace Engine;

/// <summary>
/// Scene queries: ray casts against the enabled colliders of a layer mask (nearest hit), and the
/// settings of the physics world. Trigger contacts are found once per frame in the physics phase; rigid
/// bodies (<see cref="RigidBody"/>) move in fixed steps of <see cref="FixedDeltaTime"/> in that phase.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private static readonly uint[] _ignoredPairs = new uint[32];

    static Physics() => World.Resetting += Reset;

    /// <summary>The gravity vector (metres per second squared).</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Seconds of game time simulated by one step of the rigid bodies (steps are fixed, whatever the frame time).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be a positive number of seconds");
    }

    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>At most this many physics steps run in one frame; a longer frame lets the bodies fall behind instead of stalling.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>A rigid body below this height has left the world: it is put to sleep and taken out of the simulation.</summary>
    public static float FallLimitY { get; set; } = DefaultFallLimitY;

    public const float DefaultFallLimitY = -10f;

    /// <summary>Runs one physics step of the given seconds at once (outside the frame loop: tools, tests, benchmarks).</summary>
    /// <summary>Compiles the rigid-body simulation's code on a scratch world (once a run), for a moment when a stall is hidden, such as a loading cover.</summary>
    public static void WarmRigidBodies() => RigidBodyWorld.Warm();

    /// <summary>Makes the rigid bodies' world before the first body joins (main thread), for the same kind of moment.</summary>
    public static void PrepareRigidBodies() => RigidBodyWorld.Prepare();

    public static void Simulate(float step)
    {
        if (!(step > 0f) || !float.IsFinite(step)) throw new ArgumentOutOfRangeException(nameof(step), "The physics step must be a positive number of seconds");
        RigidBodyWorld.Simulate(step);
    }

    /// <summary>Whether ray casts report trigger colliders by default.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether ray casts against meshes also hit the back side of triangles.</summary>
    public static bool QueriesHitBackfaces { get; set; }

    /// <summary>The nearest hit of the ray within maxDistance on the colliders of the layer mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Candidate(c, ray, best, layerMask, triggers)) continue;
            if (c.RaycastShape(ray, best, out var h) && (!found || h.Distance < best))
            {
                h.Collider = c;
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit of the ray (one per collider), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        bool triggers = HitsTriggers(queryTriggerInteraction);
        foreach (var c in PhysicsWorld.Colliders)
        {
            if (!Candidate(c, ray, maxDistance, layerMask, triggers)) continue;
            if (c.RaycastShape(ray, maxDistance, out var h))
            {
                h.Collider = c;
                hits.Add(h);
            }
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>Makes colliders of two layers ignore each other in trigger contacts (or stop ignoring).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32 || layer2 is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31");
        if (ignore)
        {
            _ignoredPairs[layer1] |= 1u << layer2;
            _ignoredPairs[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredPairs[layer1] &= ~(1u << layer2);
            _ignoredPairs[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (_ignoredPairs[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Candidate(Collider c, Ray ray, float maxDistance, int layerMask, bool triggers)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        int layer = c.GameObject.Layer;
        if ((layerMask & (1 << layer)) == 0) return false;
        if (c.IsTrigger && !triggers) return false;
        var b = c.Bounds;
        b.Expand(1e-4f);
        return b.IntersectRay(ray, out float enter) && enter <= maxDistance;
    }

    private static void Reset()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        _fixedDeltaTime = DefaultFixedDeltaTime;
        FallLimitY = DefaultFallLimitY;
        QueriesHitTriggers = true;
        QueriesHitBackfaces = false;
        Array.Clear(_ignoredPairs);
    }
}
