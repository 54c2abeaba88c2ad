using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The simulation behind <see cref="RigidBody"/>: one Jitter2 world, stepped single-threaded in the
/// deterministic solver mode in fixed steps of <see cref="Physics.FixedDeltaTime"/> of game time (an
/// accumulator in the physics phase of every frame, at most <see cref="Physics.MaxStepsPerFrame"/> steps a
/// frame), so a run with the same seed and frame times gives the same poses. Solid colliders (box, sphere,
/// cylinder, not triggers) on objects without a rigid body are fixed bodies that follow their transforms.
/// Each step: fixed bodies and moved transforms are pushed in, the world steps, the poses come back out,
/// bodies that fell below <see cref="Physics.FallLimitY"/> or went wild are taken out, and contacts that
/// began are told to the <see cref="ICollisionEnterHandler"/>s of both objects.
/// The library reports the contacts that begin in a step in an order of its own that changes from one
/// process to the next (same bodies, same ids, same poses), so they are told in the order the two bodies
/// came into the simulation instead: handlers that draw from the seeded random source then draw in the
/// same order in a recorded run and its replay.
/// </summary>
internal static class RigidBodyWorld
{
    private const float MinShapeSize = 1e-3f;

    private sealed class Fixed
    {
        public JBody body = null!;
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 shapeKey;
        public int generation;
        public long joinOrder;
    }

    private readonly record struct Began(object a, object b, long orderA, long orderB, Vector3 relativeVelocity);

    private static JWorld? _world;
    private static readonly List<RigidBody> _bodies = new();
    private static readonly Dictionary<Collider, Fixed> _fixed = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Collider> _fixedOrder = new();
    private static readonly List<Began> _began = new();
    private static readonly Comparison<Began> _byJoinOrder = (x, y) =>
        x.orderA != y.orderA ? x.orderA.CompareTo(y.orderA) : x.orderB.CompareTo(y.orderB);
    private static readonly HashSet<(ulong, ulong)> _beganKeys = new();
    private static readonly List<RigidBodyShape> _shapes = new();
    private static readonly List<Collider> _shapeColliders = new();
    private static readonly List<ICollisionEnterHandler> _handlers = new();
    private static readonly Action<Arbiter> _onBeginCollide = OnBeginCollide;
    private static float _accumulator;
    private static int _generation;
    private static long _joined;
    private static bool _registered;

    static RigidBodyWorld() => World.Resetting += Reset;

    /// <summary>Bodies in the simulation now (tests and diagnostics).</summary>
    public static int BodyCount => _bodies.Count;

    /// <summary>Fixed colliders in the simulation now (tests and diagnostics).</summary>
    public static int FixedCount => _fixed.Count;

    /// <summary>Physics steps run since the start of the run.</summary>
    public static long StepCount { get; private set; }

    private static JWorld EnsureWorld()
    {
        if (!_registered)
        {
            _registered = true;
            World.AddSystem(FramePhase.Physics, FrameStep, order: -10);
        }
        if (_world is null)
        {
            _world = new JWorld
            {
                SolveMode = Jitter2.SolveMode.Deterministic,
                SubstepCount = 2,
            };
        }
        return _world;
    }

    private static int _warmed;

    /// <summary>
    /// Steps a scratch world of its own once (a box, a ball and a cylinder falling onto a fixed box, in the
    /// game's solver mode), so that the first step of the real one does not pay for compiling the engine's
    /// collision and solver code. The real world is not touched; done once a run.
    /// </summary>
    public static void Warm()
    {
        // the scene loader's worker may warm it while the main thread goes on: once, whoever comes first
        if (Interlocked.Exchange(ref _warmed, 1) == 1) return;
        var world = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic, SubstepCount = 2 };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(4f, 0.2f, 4f));
            floor.MotionType = MotionType.Static;
            RigidBodyShape[] shapes = [new BoxShape(0.2f), new SphereShape(0.1f), new CylinderShape(0.2f, 0.1f)];
            for (int i = 0; i < shapes.Length; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(shapes[i]);
                body.Position = new JVector(0.25f * i - 0.25f, 0.2f, 0.1f * i);
                body.Velocity = new JVector(0.5f, -2f, 0.2f);
                body.AngularVelocity = new JVector(1f, 2f, 0.5f);
                body.BeginCollide += static _ => { };
            }
            for (int i = 0; i < 4; i++) world.Step(Physics.FixedDeltaTime, multiThread: false);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// Makes the scene's world now if there is none (with no bodies it is not stepped), so that the first
    /// body to join does not pay for its tables in the middle of play. On the main thread.
    /// </summary>
    public static void Prepare() => EnsureWorld();

    public static void Add(RigidBody rb)
    {
        var world = EnsureWorld();
        if (rb.body is not null || rb.IsRemoved) return;
        var keep = (rb.Velocity, rb.AngularVelocity);
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.body = body;
        rb.joinOrder = ++_joined;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        BuildShapes(rb);
        ApplyMotionType(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.Restitution = rb.Bounciness;
        body.Friction = rb.Friction;
        body.EnableGyroscopicForces = false;
        // no loss of speed in the air; a little on spins, so that resting pieces settle
        body.Damping = (0f, 0.005f);
        body.BeginCollide += _onBeginCollide;
        body.Velocity = keep.Item1;
        body.AngularVelocity = keep.Item2;
        _bodies.Add(rb);
    }

    /// <summary>Takes a body out of the simulation; its motion is kept for when it comes back.</summary>
    public static void Remove(RigidBody rb, bool keepState)
    {
        var body = rb.body;
        if (body is null) return;
        if (keepState) rb.KeepState(body.Velocity, body.AngularVelocity);
        else rb.KeepState(Vector3.Zero, Vector3.Zero);
        body.BeginCollide -= _onBeginCollide;
        rb.body = null;
        _bodies.Remove(rb);
        if (_world is not null && !_world.IsDisposed && body.IsValid) _world.Remove(body);
    }

    public static void ApplyMass(RigidBody rb)
    {
        var body = rb.body!;
        if (body.MotionType == MotionType.Dynamic) body.SetMassInertia(rb.Mass);
    }

    public static void ApplyMotionType(RigidBody rb)
    {
        var body = rb.body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
        else
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.SetActivationState(true);
    }

    public static void Teleport(RigidBody rb)
    {
        var body = rb.body;
        if (body is null) return;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        body.SetActivationState(true);
    }

    /// <summary>The frame's share of fixed steps.</summary>
    private static void FrameStep()
    {
        if (_bodies.Count == 0)
        {
            _accumulator = 0f;
            return;
        }
        _accumulator += Time.DeltaTime;
        float step = Physics.FixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step && steps < Physics.MaxStepsPerFrame)
        {
            _accumulator -= step;
            Simulate(step);
            steps++;
        }
        // a frame too long to catch up with: the bodies fall behind rather than the frame rate
        if (steps == Physics.MaxStepsPerFrame && _accumulator >= step) _accumulator %= step;
    }

    /// <summary>One physics step of the given seconds, now.</summary>
    public static void Simulate(float dt)
    {
        var world = EnsureWorld();
        SyncFixed(world);
        for (int i = 0; i < _bodies.Count; i++) PushIn(_bodies[i]);
        world.Gravity = Physics.Gravity;
        _began.Clear();
        _beganKeys.Clear();
        world.Step(dt, false);
        StepCount++;
        for (int i = _bodies.Count - 1; i >= 0; i--) PullOut(_bodies[i]);
        Deliver();
    }

    private static void PushIn(RigidBody rb)
    {
        var body = rb.body!;
        var t = rb.Transform;
        var key = ShapeKey(rb.GameObject, out int count);
        if (key != rb.shapeKey || count != rb.shapeCount)
        {
            if (count != rb.shapeCount || !ResizeShapes(rb, key)) BuildShapes(rb);
        }
        var p = t.Position;
        var r = t.Rotation;
        if (p != rb.lastPosition || r != rb.lastRotation)
        {
            body.Position = p;
            body.Orientation = r;
            rb.lastPosition = p;
            rb.lastRotation = r;
            if (!rb.IsKinematic) body.SetActivationState(true);
        }
    }

    private static void PullOut(RigidBody rb)
    {
        var body = rb.body!;
        if (rb.IsKinematic || !body.IsActive) return;
        Vector3 p = body.Position;
        Quaternion r = body.Orientation;
        if (!Finite(p) || !Finite(r) || !Finite((Vector3)body.Velocity))
        {
            Log.Warning($"[RigidBody::step] '{rb.Name}' went wild (pose {p}); it keeps its last pose {rb.lastPosition} and leaves the simulation.");
            TakeOut(rb);
            return;
        }
        var t = rb.Transform;
        t.SetPositionAndRotation(p, Quaternion.Normalize(r));
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        if (p.Y < Physics.FallLimitY)
        {
            Log.Info($"[RigidBody::step] '{rb.Name}' fell out of the world at {p}; it sleeps and leaves the simulation.");
            TakeOut(rb);
        }
    }

    private static void TakeOut(RigidBody rb)
    {
        Remove(rb, keepState: false);
        rb.IsRemoved = true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>A number that changes when the object's solid colliders or their world sizes change.</summary>
    private static Vector3 ShapeKey(GameObject go, out int count)
    {
        count = 0;
        var key = Vector3.Zero;
        var scale = go.Transform.LossyScale;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider col || !IsSolid(col)) continue;
            count++;
            key += count * (col switch
            {
                BoxCollider b => b.Size * scale + b.Center * 0.37f,
                SphereCollider s => new Vector3(s.WorldRadius, 0.5f, 0f) + s.Center * 0.37f,
                CylinderCollider y => new Vector3(y.WorldRadius, y.WorldHeight, 1f) + y.Center * 0.37f,
                _ => Vector3.Zero,
            });
        }
        return key;
    }

    private static bool IsSolid(Collider c) =>
        !c.IsTrigger && !c.IsDestroyed && c.IsActiveAndEnabled && c is BoxCollider or SphereCollider or CylinderCollider;

    /// <summary>The shapes of an object's solid colliders, in the body's frame (the object's position and rotation).</summary>
    private static void CollectShapes(GameObject go)
    {
        _shapes.Clear();
        _shapeColliders.Clear();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider col && IsSolid(col) && AddOwnShape(col)) _shapeColliders.Add(col);
    }

    private static void BuildShapes(RigidBody rb)
    {
        var body = rb.body!;
        rb.shapeKey = ShapeKey(rb.GameObject, out rb.shapeCount);
        CollectShapes(rb.GameObject);
        if (_shapes.Count > 0)
        {
            rb.ownShapes = _shapes.ToArray();
            rb.ownColliders = _shapeColliders.ToArray();
        }
        else
        {
            rb.ownShapes = [];
            rb.ownColliders = [];
            // a body without a collider is a small ball, so that it still falls and lands
            _shapes.Add(new SphereShape(0.05f));
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
    }

    /// <summary>
    /// When only the sizes or centres of the same solid colliders changed (an object that grows or shrinks)
    /// and the body touches nothing, sets its shapes to the new sizes in place instead of making new ones:
    /// the same mass and inertia and the same boxes in the broad phase as new shapes would give, without the
    /// garbage of a step that rebuilds them. A body in contact still gets new shapes: they drop its contacts
    /// and take new ids, which sets the order the solver meets them in, so its motion stays as it was.
    /// False, with nothing changed, when the body touches something, the colliders are not the ones the
    /// shapes were made from or a shape's kind would change (a centre moving onto or off the origin).
    /// </summary>
    private static bool ResizeShapes(RigidBody rb, Vector3 key)
    {
        var shapes = rb.ownShapes;
        var colliders = rb.ownColliders;
        if (shapes.Length == 0) return false;
        var components = rb.GameObject.Components;
        int k = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider col || !IsSolid(col)) continue;
            if (k >= colliders.Length || !ReferenceEquals(colliders[k], col)) return false;
            k++;
        }
        if (k != colliders.Length) return false;
        if (rb.body!.Contacts.Count > 0) return false;
        for (k = 0; k < shapes.Length; k++)
        {
            if (!Measure(colliders[k], out var kind, out _, out var offset)) return false;
            var inner = shapes[k] is TransformedShape ts ? ts.OriginalShape : shapes[k];
            if ((offset != Vector3.Zero) != shapes[k] is TransformedShape || !IsKind(inner, kind)) return false;
        }
        var body = rb.body!;
        for (k = 0; k < shapes.Length; k++)
        {
            Measure(colliders[k], out var kind, out var size, out var offset);
            var inner = shapes[k];
            if (inner is TransformedShape ts)
            {
                ts.Translation = offset;
                inner = ts.OriginalShape;
            }
            switch (inner)
            {
                case BoxShape box: box.Size = size; break;
                case SphereShape ball: ball.Radius = size.X; break;
                case CylinderShape cylinder:
                    cylinder.Height = size.Y;
                    cylinder.Radius = size.X;
                    break;
            }
        }
        rb.shapeKey = key;
        if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
        var world = _world!;
        for (k = 0; k < shapes.Length; k++) world.DynamicTree.Update(shapes[k]);
        // the ids new shapes would have taken are used up, so that every body and shape made later has the id it had before
        int made = shapes.Length;
        for (k = 0; k < shapes.Length; k++) if (shapes[k] is TransformedShape) made++;
        JWorld.RequestId(made);
        return true;
    }

    private enum ShapeKind { Box, Sphere, Cylinder }

    private static bool IsKind(RigidBodyShape shape, ShapeKind kind) => kind switch
    {
        ShapeKind.Box => shape is BoxShape,
        ShapeKind.Sphere => shape is SphereShape,
        _ => shape is CylinderShape,
    };

    /// <summary>
    /// A solid collider's shape in its body's frame: the kind, the size (a box's full extents; a ball's radius
    /// in x; a cylinder's radius in x and height in y), each at least <see cref="MinShapeSize"/>, and the
    /// offset of its centre. False for a collider that gives no shape.
    /// </summary>
    private static bool Measure(Collider col, out ShapeKind kind, out Vector3 size, out Vector3 offset)
    {
        var scale = col.Transform.LossyScale;
        switch (col)
        {
            case BoxCollider b:
                kind = ShapeKind.Box;
                size = Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(MinShapeSize));
                offset = b.Center * scale;
                return true;
            case SphereCollider s:
                kind = ShapeKind.Sphere;
                size = new Vector3(MathF.Max(s.WorldRadius, MinShapeSize), 0f, 0f);
                offset = s.Center * scale;
                return true;
            case CylinderCollider y:
                kind = ShapeKind.Cylinder;
                size = new Vector3(MathF.Max(y.WorldRadius, MinShapeSize), MathF.Max(y.WorldHeight, MinShapeSize), 0f);
                offset = y.Center * scale;
                return true;
            default:
                kind = default;
                size = offset = Vector3.Zero;
                return false;
        }
    }

    /// <summary>Fixed bodies for the solid colliders without a rigid body, following their transforms.</summary>
    private static void SyncFixed(JWorld world)
    {
        _generation++;
        var colliders = PhysicsWorld.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsSolid(c)) continue;
            var rb = c.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.IsActiveAndEnabled) continue;
            var t = c.Transform;
            var key = ShapeKey(c.GameObject, out _);
            if (!_fixed.TryGetValue(c, out var f))
            {
                f = new Fixed { body = world.CreateRigidBody(), joinOrder = ++_joined };
                f.body.Tag = c;
                f.body.MotionType = MotionType.Static;
                f.body.Friction = 0.6f;
                f.body.Restitution = 0.2f;
                _fixed[c] = f;
                _fixedOrder.Add(c);
                f.shapeKey = new Vector3(float.NaN);
                f.position = new Vector3(float.NaN);
            }
            f.generation = _generation;
            if (key != f.shapeKey)
            {
                f.shapeKey = key;
                // only this collider's shape: an object with several fixed colliders gets one body for each
                _shapes.Clear();
                AddOwnShape(c);
                f.body.ClearShapes(MassInertiaUpdateMode.Preserve);
                f.body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
            }
            if (t.Position != f.position || t.Rotation != f.rotation)
            {
                f.position = t.Position;
                f.rotation = t.Rotation;
                f.body.Position = f.position;
                f.body.Orientation = f.rotation;
            }
        }
        for (int i = _fixedOrder.Count - 1; i >= 0; i--)
        {
            var c = _fixedOrder[i];
            var f = _fixed[c];
            if (f.generation == _generation) continue;
            if (f.body.IsValid) world.Remove(f.body);
            _fixed.Remove(c);
            _fixedOrder.RemoveAt(i);
        }
    }

    private static bool AddOwnShape(Collider col)
    {
        if (!Measure(col, out var kind, out var size, out var offset)) return false;
        RigidBodyShape shape = kind switch
        {
            ShapeKind.Box => new BoxShape(size),
            ShapeKind.Sphere => new SphereShape(size.X),
            _ => new CylinderShape(size.Y, size.X),
        };
        _shapes.Add(offset == Vector3.Zero ? shape : new TransformedShape(shape, offset));
        return true;
    }

    private static void OnBeginCollide(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var key = b1.RigidBodyId < b2.RigidBodyId ? (b1.RigidBodyId, b2.RigidBodyId) : (b2.RigidBodyId, b1.RigidBodyId);
        if (!_beganKeys.Add(key)) return;
        if (b1.Tag is null || b2.Tag is null) return;
        long o1 = JoinOrder(b1.Tag), o2 = JoinOrder(b2.Tag);
        var v = (Vector3)b1.Velocity - (Vector3)b2.Velocity;
        // the body that came in first is told first, whichever the library calls its first
        _began.Add(o1 <= o2 ? new Began(b1.Tag, b2.Tag, o1, o2, v) : new Began(b2.Tag, b1.Tag, o2, o1, -v));
    }

    /// <summary>When a body came into the simulation in this run (a count that starts again with the world).</summary>
    private static long JoinOrder(object tag) => tag switch
    {
        RigidBody rb => rb.joinOrder,
        Collider c when _fixed.TryGetValue(c, out var f) => f.joinOrder,
        _ => long.MaxValue,
    };

    private static void Deliver()
    {
        _began.Sort(_byJoinOrder);
        for (int i = 0; i < _began.Count; i++)
        {
            var (a, b, _, _, v) = _began[i];
            Tell(a, b, v);
            Tell(b, a, -v);
        }
        _began.Clear();
    }

    /// <summary>Tells the live handlers on a rigid body's object what it met.</summary>
    private static void Tell(object receiver, object other, Vector3 relativeVelocity)
    {
        if (receiver is not RigidBody rb || rb.GameObjectOrNull is not { IsDestroyed: false } go) return;
        Collision? collision = null;
        _handlers.Clear();
        foreach (var c in go.Components)
            if (c is ICollisionEnterHandler h && c is Behaviour { IsActiveAndEnabled: true }) _handlers.Add(h);
        foreach (var h in _handlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            collision ??= other switch
            {
                RigidBody orb => new Collision(FirstSolid(orb.GameObjectOrNull), orb, relativeVelocity),
                Collider col => new Collision(col, null, relativeVelocity),
                _ => new Collision(null, null, relativeVelocity),
            };
            try
            {
                h.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.Error($"[{h.GetType().Name}::OnCollisionEnter] {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private static Collider? FirstSolid(GameObject? go)
    {
        if (go is null) return null;
        foreach (var c in go.Components)
            if (c is Collider col && IsSolid(col)) return col;
        return null;
    }

    private static void Reset()
    {
        foreach (var rb in _bodies) rb.body = null;
        _bodies.Clear();
        _fixed.Clear();
        _fixedOrder.Clear();
        _began.Clear();
        _beganKeys.Clear();
        _accumulator = 0f;
        _joined = 0;
        StepCount = 0;
        _world?.Dispose();
        _world = null;
    }
}
