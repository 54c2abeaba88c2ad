namespace Engine;

/// <summary>Whether a material is hidden behind what is nearer in the depth buffer.</summary>
public enum DepthTest
{
    LessEqual,
    Always,
}
