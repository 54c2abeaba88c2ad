namespace Engine.Particles;

/// <summary>Where new particles start and which way they fly (in the system's own space, up = +Y).</summary>
public enum ParticleShape
{
    /// <summary>From the origin, in every direction.</summary>
    Point,
    /// <summary>From inside a ball of the shape radius, outwards from its centre.</summary>
    Sphere,
    /// <summary>From inside the upper half of that ball, outwards (never below the origin's plane).</summary>
    Hemisphere,
    /// <summary>From a disc of the shape radius across the up axis, up and spread out by the cone angle towards the rim.</summary>
    Cone,
}
