using System.Numerics;

namespace Engine;

/// <summary>What a body met at the start of a contact, as told to <see cref="ICollisionEnterHandler"/>.</summary>
public sealed class Collision
{
    public Collision(Collider? collider, RigidBody? rigidBody, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = rigidBody;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider (for a rigid body, its first solid collider).</summary>
    public Collider? Collider { get; }

    /// <summary>The other object's rigid body; none when it is a fixed collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The velocity of this body relative to the other one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    public GameObject? GameObject => Collider?.GameObjectOrNull ?? RigidBody?.GameObjectOrNull;

    public override string ToString() => $"Collision with {GameObject?.Name} at {RelativeVelocity.Length():0.00} m/s";
}
