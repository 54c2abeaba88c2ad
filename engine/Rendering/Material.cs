using System.Numerics;

namespace Engine;

/// <summary>
/// A shader plus its named properties (floats, colours and vectors, matrices, textures) and render state.
/// Properties are set by name; when drawn, each one whose name the shader declares as a uniform is sent.
/// Colours and vectors share one table (a colour is a vec4). Unset samplers read white.
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    internal readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Matrix4x4> Matrices = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);
    private int? _renderQueue;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader, properties and state.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        CopyFrom(source);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public CullMode Cull { get; set; } = CullMode.Back;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    public bool ZWrite { get; set; } = true;

    public DepthTest ZTest { get; set; } = DepthTest.LessEqual;

    /// <summary>A see-through material whose shader shows what lies behind it ("_SceneColor", see <see cref="SceneBehind"/>).</summary>
    public bool SeesSceneBehind { get; set; }

    /// <summary>Draw order: lower first; from 2500 on, materials are drawn back to front after the opaque ones.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Blend == BlendMode.Opaque ? OpaqueQueue : TransparentQueue);
        set => _renderQueue = value;
    }

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The "_BaseMap" texture.</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_BaseMap");
        set => SetTexture("_BaseMap", value);
    }

    public void SetFloat(string name, float value) => Floats[name] = value;

    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => Floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => Vectors[name] = value.ToVector4();

    public Color GetColor(string name) => Vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetVector(string name, Vector4 value) => Vectors[name] = value;

    public Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>A matrix in the engine's row-vector convention (world = local * M); shaders apply it as "M * v".</summary>
    public void SetMatrix(string name, Matrix4x4 value) => Matrices[name] = value;

    public Matrix4x4 GetMatrix(string name) => Matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => Textures[name] = value;

    public Texture? GetTexture(string name) => Textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>Whether the material has a value for this property name (of any kind).</summary>
    public bool HasProperty(string name) =>
        Floats.ContainsKey(name) || Vectors.ContainsKey(name) || Matrices.ContainsKey(name) || Textures.ContainsKey(name);

    /// <summary>
    /// Becomes a copy of another material, as <see cref="Material(Material)"/> makes one: its shader, exactly
    /// its properties (those it lacks are dropped) and its state; the name stays. Allocates nothing once this
    /// material has held as many properties.
    /// </summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        Shader = source.Shader;
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
        CopyPropertiesFrom(source);
        Cull = source.Cull;
        Blend = source.Blend;
        ZWrite = source.ZWrite;
        ZTest = source.ZTest;
        _renderQueue = source._renderQueue;
        SeesSceneBehind = source.SeesSceneBehind;
    }

    /// <summary>Copies every property value of another material (not the shader or the state).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        foreach (var kv in other.Matrices) Matrices[kv.Key] = kv.Value;
        foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
    }

    public override string ToString() => $"Material {Name} ({Shader.Name})";
}
