using System.Numerics;

namespace Engine;

/// <summary>
/// The global shader properties (<see cref="Shader.SetGlobalFloat"/> and its kin): set on every pass that
/// declares them, before the material's own properties.
/// </summary>
internal static class ShaderGlobals
{
    public static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Matrix4x4> Matrices = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);

    public static void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
    }
}
