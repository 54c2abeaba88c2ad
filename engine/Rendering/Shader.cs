using System.Numerics;

namespace Engine;

/// <summary>
/// A GLSL 330 shader kept in assets/shaders: "NAME.fs" with "NAME.vs", or with the vertex file named by a
/// line "#pragma vertex OTHER" in the fragment file (OTHER.vs), or else "fullscreen.vs" (a full-screen
/// pass). A fragment file may hold several named passes,
/// each starting at a line "#pragma pass PASSNAME"; the text before the first such line is shared by
/// every pass. A line "#pragma nearest NAME..." in a pass lists samplers that the pass reads only at texel
/// centres: they are sampled from the nearest texel, clamped at the edges, whatever the texture's own
/// filter (much cheaper than filtering on software GL, and the same values there). A line
/// "#include "FILE"" in a shader file is replaced by the text of FILE, a path inside assets/shaders (code
/// shared by several shaders, such as lit.glsl); a file already included into the same source is left
/// out the next time, and a path leading out of the folder is refused. Passes are compiled on
/// the graphics device when first drawn, so shaders and materials can be made without a window (tests,
/// headless runs).
///
/// Uniforms every draw gets (when the shader declares them): mvp, matModel, matView, matProjection,
/// matNormal, _WorldSpaceCameraPos, _LightDir (towards the light), _LightColor, _AmbientColor,
/// _SkyTopColor, _SkyBottomColor, _Time; attribute names: vertexPosition, vertexTexCoord, vertexNormal,
/// vertexColor. Global properties (SetGlobal...) are set on every pass before the material's own.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _cache = new(StringComparer.Ordinal);

    private readonly string[] _passNames;
    private readonly string[] _fragmentSources;
    private readonly string[][] _nearestSamplers;
    private readonly string _vertexSource;
    private readonly ShaderProgram?[] _programs;
    private readonly bool[] _failed;

    private Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        _vertexSource = vertexSource;
        (_passNames, _fragmentSources, _nearestSamplers) = ShaderPreprocessor.SplitPasses(fragmentSource);
        _programs = new ShaderProgram?[_passNames.Length];
        _failed = new bool[_passNames.Length];
    }

    public string Name { get; }

    public int PassCount => _passNames.Length;

    /// <summary>The name of a pass ("" for the single pass of a file without pass markers).</summary>
    public string GetPassName(int index) => _passNames[index];

    /// <summary>The samplers a pass reads from the nearest texel (its "#pragma nearest" lines).</summary>
    public IReadOnlyList<string> GetNearestSamplers(int pass) => _nearestSamplers[pass];

    /// <summary>The index of the named pass, or -1.</summary>
    public int FindPass(string passName) => Array.IndexOf(_passNames, passName);

    /// <summary>
    /// The shader of that name from assets/shaders (loaded once, then shared). Null, with an error in the
    /// log, when its fragment file is missing.
    /// </summary>
    public static Shader? Find(string name)
    {
        // the scene loader's worker thread makes materials too
        lock (_cache) return FindLocked(name);
    }

    private static Shader? FindLocked(string name)
    {
        if (_cache.TryGetValue(name, out var s)) return s;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
        {
            Log.Error($"[Shader::Find] '{name}' is not a shader name");
            return null;
        }
        var fsPath = Assets.PathOf("shaders", name + ".fs");
        var vsPath = Assets.PathOf("shaders", name + ".vs");
        if (!File.Exists(fsPath))
        {
            Log.Error($"[Shader::Find] No shader '{name}': {fsPath} is missing");
            return null;
        }
        var folder = Path.GetFullPath(Assets.PathOf("shaders"));
        var fs = ShaderPreprocessor.ExpandIncludes(name, File.ReadAllText(fsPath), folder);
        if (fs is null) return null;
        var vertexName = ShaderPreprocessor.VertexDirective(ref fs);
        if (vertexName is not null) vsPath = Assets.PathOf("shaders", vertexName + ".vs");
        else if (!File.Exists(vsPath)) vsPath = Assets.PathOf("shaders", "fullscreen.vs");
        string? vs;
        if (File.Exists(vsPath))
        {
            vs = ShaderPreprocessor.ExpandIncludes(name, File.ReadAllText(vsPath), folder);
            if (vs is null) return null;
        }
        else if (vertexName is null) vs = BuiltinShaders.FullscreenVertex;
        else
        {
            Log.Error($"[Shader::Find] Shader '{name}' wants the vertex shader '{vertexName}': {vsPath} is missing");
            return null;
        }
        s = new Shader(name, vs, fs);
        _cache[name] = s;
        return s;
    }

    /// <summary>A shader from source text (null vertex source: the full-screen pass vertex shader).</summary>
    public static Shader FromSource(string name, string? vertexSource, string fragmentSource) =>
        new(name, vertexSource ?? BuiltinShaders.FullscreenVertex, fragmentSource);

    // the global properties live in ShaderGlobals; these are the engine's usual way to reach them

    public static void SetGlobalFloat(string name, float value) => ShaderGlobals.Floats[name] = value;

    public static void SetGlobalVector(string name, Vector4 value) => ShaderGlobals.Vectors[name] = value;

    public static void SetGlobalColor(string name, Color value) => ShaderGlobals.Vectors[name] = value.ToVector4();

    /// <summary>A global matrix in the engine's row-vector convention (world = local * M).</summary>
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => ShaderGlobals.Matrices[name] = value;

    public static void SetGlobalTexture(string name, Texture? value) => ShaderGlobals.Textures[name] = value;

    public static float GetGlobalFloat(string name) => ShaderGlobals.Floats.TryGetValue(name, out var v) ? v : 0f;

    public static Vector4 GetGlobalVector(string name) => ShaderGlobals.Vectors.TryGetValue(name, out var v) ? v : default;

    public static Matrix4x4 GetGlobalMatrix(string name) => ShaderGlobals.Matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    /// <summary>Compiles one pass (once); null when it failed to compile or there is no graphics device.</summary>
    internal ShaderProgram? GetProgram(int pass)
    {
        if ((uint)pass >= (uint)_programs.Length || !Graphics.IsReady) return null;
        var p = _programs[pass];
        if (p is not null || _failed[pass]) return p;
        p = ShaderProgram.Compile(_vertexSource, _fragmentSources[pass], _nearestSamplers[pass]);
        if (p is null)
        {
            _failed[pass] = true;
            Log.Error($"[Shader::GetProgram] Shader '{Name}' pass {pass} '{_passNames[pass]}' does not compile");
            return null;
        }
        _programs[pass] = p;
        DeviceResources.TrackProgram(p);
        return p;
    }

    /// <summary>
    /// Compiles a pass on the graphics device now instead of when it is first drawn (a scene load does it
    /// behind its cover); false without a device or when it does not compile.
    /// </summary>
    public bool Compile(int pass) => GetProgram(pass) is not null;

    /// <summary>Whether every pass compiles on the graphics device (false without one).</summary>
    public bool IsSupported
    {
        get
        {
            for (int i = 0; i < PassCount; i++)
                if (GetProgram(i) is null) return false;
            return true;
        }
    }

    internal void ForgetPrograms()
    {
        Array.Clear(_programs);
        Array.Clear(_failed);
    }

    internal static void ForgetAllPrograms()
    {
        foreach (var s in _cache.Values) s.ForgetPrograms();
    }

    internal static void ResetGlobals() => ShaderGlobals.Clear();

    public override string ToString() => $"Shader {Name} ({PassCount} pass{(PassCount == 1 ? "" : "es")})";
}
