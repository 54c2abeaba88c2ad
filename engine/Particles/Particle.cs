using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    /// <summary>Degrees around the view axis.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;
    public float Age;
    public float Lifetime;

    /// <summary>Share of its life that has passed, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
