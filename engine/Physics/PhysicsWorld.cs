namespace Engine;

/// <summary>
/// The enabled colliders and the trigger contacts between them. Once per frame (physics phase) every
/// trigger collider is tested against every other collider of a layer that does not ignore its own: a
/// pair that starts to overlap calls OnTriggerEnter on the live behaviours of both objects (each gets
/// the other collider), a pair that stops overlapping calls OnTriggerExit. A contact also ends when one
/// of its colliders is disabled or destroyed: OnTriggerExit then reaches the live behaviours of the objects
/// that still exist, so every enter is followed by exactly one exit.
/// Colliders on the same object never touch each other.
/// </summary>
internal static class PhysicsWorld
{
    private static readonly List<Collider> _colliders = new();
    private static Dictionary<(long, long), (Collider a, Collider b)> _contacts = new();
    private static Dictionary<(long, long), (Collider a, Collider b)> _next = new();
    private static readonly List<(Collider a, Collider b)> _entered = new();
    private static readonly List<(Collider a, Collider b)> _exited = new();
    private static readonly List<Behaviour> _receivers = new();
    private static bool _registered;

    static PhysicsWorld() => World.Resetting += () =>
    {
        _colliders.Clear();
        _contacts.Clear();
        _next.Clear();
    };

    public static IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Pairs in contact right now (diagnostics and tests).</summary>
    public static int ContactCount => _contacts.Count;

    public static void Add(Collider c)
    {
        EnsureRegistered();
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    public static void Remove(Collider c) => _colliders.Remove(c);

    private static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        World.AddSystem(FramePhase.Physics, Step);
    }

    public static void Step()
    {
        _next.Clear();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.IsTrigger || a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            var shapeA = a.WorldShape;
            var boundsA = a.Bounds;
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                var b = _colliders[j];
                if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                if (b.IsTrigger && j < i) continue; // a pair of triggers is seen once
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (Physics.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!boundsA.Intersects(b.Bounds)) continue;
                var shapeB = b.WorldShape;
                if (!ColliderShape.Overlap(shapeA, shapeB)) continue;
                var key = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
                _next[key] = (a, b);
            }
        }

        _entered.Clear();
        _exited.Clear();
        foreach (var kv in _contacts)
            if (!_next.ContainsKey(kv.Key)) _exited.Add(kv.Value);
        foreach (var kv in _next)
            if (!_contacts.ContainsKey(kv.Key)) _entered.Add(kv.Value);
        (_contacts, _next) = (_next, _contacts);

        foreach (var (a, b) in _exited)
        {
            Deliver(a, b, enter: false);
            Deliver(b, a, enter: false);
        }
        foreach (var (a, b) in _entered)
        {
            Deliver(a, b, enter: true);
            Deliver(b, a, enter: true);
        }
    }

    /// <summary>Tells the live behaviours on the receiver's object about the other collider.</summary>
    private static void Deliver(Collider receiver, Collider other, bool enter)
    {
        var go = receiver.GameObjectOrNull;
        if (go is null || go.IsDestroyed) return;
        _receivers.Clear();
        foreach (var c in go.Components)
            if (c is Behaviour b && b.IsActiveAndEnabled) _receivers.Add(b);
        foreach (var b in _receivers)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.RunOnTriggerEnter(other);
                else b.RunOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"[{b.GetType().Name}::{(enter ? "OnTriggerEnter" : "OnTriggerExit")}] {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
