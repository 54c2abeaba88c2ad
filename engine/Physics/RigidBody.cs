using System.Numerics;

namespace Engine;

/// <summary>
/// Makes its object a simulated body: the box, sphere and cylinder colliders on the object become its
/// shape, it falls under <see cref="Physics.Gravity"/>, bounces off the other solid colliders (those
/// without a rigid body are fixed in place) and writes its pose back to the transform after every fixed
/// physics step (<see cref="Physics.FixedDeltaTime"/>). A kinematic body follows its transform instead
/// and pushes the others. A body at rest falls asleep and wakes when something touches it. A body that
/// falls below <see cref="Physics.FallLimitY"/> or whose pose stops being a number is put to sleep and
/// taken out of the simulation, keeping its last good pose. Behaviours on the object that implement
/// <see cref="ICollisionEnterHandler"/> hear when a contact begins.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _bounciness = 0.3f;
    private float _friction = 0.5f;

    internal Jitter2.Dynamics.RigidBody? body;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    internal Vector3 shapeKey;
    internal int shapeCount;
    /// <summary>The shapes last built for the body and the collider each came from, in the same order (none: the stand-in ball).</summary>
    internal Jitter2.Collision.Shapes.RigidBodyShape[] ownShapes = [];
    internal Collider[] ownColliders = [];
    /// <summary>When the body came into the simulation, in this run's count (the order its contacts are told in).</summary>
    internal long joinOrder;

    /// <summary>Mass in kilograms (above zero); the inertia follows from the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number");
            _mass = value;
            if (body is not null) RigidBodyWorld.ApplyMass(this);
        }
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => body is null ? _velocity : (Vector3)body.Velocity;
        set
        {
            _velocity = Finite(value);
            if (body is not null) body.Velocity = _velocity;
            WakeOnMotion(_velocity);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? _angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            _angularVelocity = Finite(value);
            if (body is not null) body.AngularVelocity = _angularVelocity;
            WakeOnMotion(_angularVelocity);
        }
    }

    // a sleeping body that is given motion wakes up
    private void WakeOnMotion(Vector3 motion)
    {
        if (body is not null && motion != Vector3.Zero) body.SetActivationState(true);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Moved by its transform only (and by nothing else); it still pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is not null) RigidBodyWorld.ApplyMotionType(this);
        }
    }

    /// <summary>How much of the speed into a contact comes back out of it (0..1).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (body is not null) body.Restitution = _bounciness;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (body is not null) body.Friction = _friction;
        }
    }

    /// <summary>Whether the body is in the simulation now (enabled, on an active object, not taken out).</summary>
    public bool IsSimulated => body is not null;

    /// <summary>True while the body rests (or was taken out of the simulation).</summary>
    public bool IsSleeping => body is null || !body.IsActive;

    /// <summary>True once the body fell out of the world or went wild and was taken out of the simulation.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>
    /// Brings a body that is out of the simulation back to how a new one starts: no motion, and taken in
    /// again when it is next enabled even if it fell out of the world. Does nothing to a simulated body.
    /// </summary>
    public void Renew()
    {
        if (body is not null) return;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        IsRemoved = false;
    }

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>A change of velocity of impulse / mass, at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        var i = Finite(impulse);
        Velocity += i / _mass;
    }

    /// <summary>
    /// The push of an explosion, as an impulse on the body's centre. With p the body's position,
    /// d = |p − centre| and, when d ≤ radius,
    /// <code>
    ///   direction = normalize(p − (centre − (0, upwardsModifier, 0)))   (straight up when p is that point)
    ///   impulse   = direction × force × (1 − d / radius)
    /// </code>
    /// so the push falls off linearly from the full force at the centre to nothing at the radius, and a
    /// positive upward modifier, which moves the apparent centre down, lifts the body more. A body beyond
    /// the radius, or a radius of zero or less, gets nothing.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        AddImpulse(ExplosionImpulse(Transform.Position, force, center, radius, upwardsModifier));
    }

    /// <summary>The impulse that <see cref="AddExplosionForce"/> gives a body at <paramref name="position"/>.</summary>
    public static Vector3 ExplosionImpulse(Vector3 position, float force, Vector3 center, float radius, float upwardsModifier)
    {
        if (!(radius > 0f) || !float.IsFinite(force)) return Vector3.Zero;
        float distance = Vector3.Distance(position, center);
        if (!(distance <= radius)) return Vector3.Zero;
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var d = position - from;
        float length = d.Length();
        var direction = length > 1e-6f ? d / length : Vector3.UnitY;
        return direction * (force * (1f - distance / radius));
    }

    /// <summary>Puts the body where its transform is now, at once (after code moved the transform).</summary>
    public void SyncFromTransform() => RigidBodyWorld.Teleport(this);

    protected override void OnEnable() => RigidBodyWorld.Add(this);

    protected override void OnDisable() => RigidBodyWorld.Remove(this, keepState: true);

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new ArgumentException($"A body's motion must be finite, not {v}");

    internal void KeepState(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }
}
