namespace Engine;

public enum LightType
{
    /// <summary>Parallel light along the light object's forward.</summary>
    Directional,
}
