namespace Engine.Particles;

/// <summary>Whether live particles move with the system's object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the object's space and follow it.</summary>
    Local,
    /// <summary>Particles are emitted into the world and leave the object behind.</summary>
    World,
}
