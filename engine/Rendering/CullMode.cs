namespace Engine;

/// <summary>Which faces a material hides. Front faces are the ones that wind clockwise on screen.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}
