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
    internal static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, Matrix4x4> GlobalMatrices = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, Texture?> GlobalTextures = new(StringComparer.Ordinal);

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
        (_passNames, _fragmentSources, _nearestSamplers) = SplitPasses(fragmentSource);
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
        var fs = ExpandIncludes(name, File.ReadAllText(fsPath), folder);
        if (fs is null) return null;
        var vertexName = VertexDirective(ref fs);
        if (vertexName is not null) vsPath = Assets.PathOf("shaders", vertexName + ".vs");
        else if (!File.Exists(vsPath)) vsPath = Assets.PathOf("shaders", "fullscreen.vs");
        string? vs;
        if (File.Exists(vsPath))
        {
            vs = ExpandIncludes(name, File.ReadAllText(vsPath), folder);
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

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[name] = value;

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;

    public static void SetGlobalColor(string name, Color value) => GlobalVectors[name] = value.ToVector4();

    /// <summary>A global matrix in the engine's row-vector convention (world = local * M).</summary>
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => GlobalMatrices[name] = value;

    public static void SetGlobalTexture(string name, Texture? value) => GlobalTextures[name] = value;

    public static float GetGlobalFloat(string name) => GlobalFloats.TryGetValue(name, out var v) ? v : 0f;

    public static Vector4 GetGlobalVector(string name) => GlobalVectors.TryGetValue(name, out var v) ? v : default;

    public static Matrix4x4 GetGlobalMatrix(string name) => GlobalMatrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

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
        Graphics.TrackProgram(p);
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

    internal static void ResetGlobals()
    {
        GlobalFloats.Clear();
        GlobalVectors.Clear();
        GlobalMatrices.Clear();
        GlobalTextures.Clear();
    }

    /// <summary>
    /// The source with its "#include" lines replaced by the files they name (relative to the shaders
    /// folder, nested includes too; each file at most once). Null, with an error in the log, when an
    /// include line is malformed, names a path outside the folder, or a file that is missing.
    /// </summary>
    private static string? ExpandIncludes(string shader, string source, string folder)
    {
        if (!source.Contains(IncludeTag, StringComparison.Ordinal)) return source;
        var text = new System.Text.StringBuilder(source.Length);
        return AppendExpanded(shader, source, folder, new HashSet<string>(StringComparer.Ordinal), text) ? text.ToString() : null;
    }

    private const string IncludeTag = "#include";

    private static bool AppendExpanded(string shader, string source, string folder, HashSet<string> included, System.Text.StringBuilder text)
    {
        foreach (var line in source.Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith(IncludeTag, StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
                continue;
            }
            var quoted = t[IncludeTag.Length..].Trim();
            if (quoted.Length < 3 || quoted[0] != '"' || quoted[^1] != '"')
            {
                Log.Error($"[Shader::Find] Shader '{shader}': '{t}' is not an include of a \"file\"");
                return false;
            }
            var file = quoted[1..^1];
            var path = Path.GetFullPath(Path.Combine(folder, file));
            if (Path.IsPathRooted(file) || !path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Error($"[Shader::Find] Shader '{shader}' includes \"{file}\", which is outside the shaders folder {folder}");
                return false;
            }
            if (!included.Add(path)) continue;
            if (!File.Exists(path))
            {
                Log.Error($"[Shader::Find] Shader '{shader}' includes \"{file}\": {path} is missing");
                return false;
            }
            if (!AppendExpanded(shader, File.ReadAllText(path), folder, included, text)) return false;
        }
        return true;
    }

    private static string? VertexDirective(ref string fs)
    {
        const string tag = "#pragma vertex ";
        int at = fs.IndexOf(tag, StringComparison.Ordinal);
        if (at < 0) return null;
        int end = fs.IndexOf('\n', at);
        if (end < 0) end = fs.Length;
        var name = fs[(at + tag.Length)..end].Trim();
        fs = fs[..at] + fs[end..];
        return name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..") ? null : name;
    }

    private static (string[] names, string[] sources, string[][] nearest) SplitPasses(string source)
    {
        const string passTag = "#pragma pass ", nearestTag = "#pragma nearest ";
        var lines = source.Replace("\r\n", "\n").Split('\n');
        var names = new List<string>();
        var bodies = new List<System.Text.StringBuilder>();
        var nearest = new List<List<string>>();
        var prefix = new System.Text.StringBuilder();
        var prefixNearest = new List<string>();
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (t.StartsWith(passTag, StringComparison.Ordinal))
            {
                names.Add(t[passTag.Length..].Trim());
                bodies.Add(new System.Text.StringBuilder());
                nearest.Add(new List<string>(prefixNearest));
                continue;
            }
            if (t.StartsWith(nearestTag, StringComparison.Ordinal))
            {
                (nearest.Count == 0 ? prefixNearest : nearest[^1]).AddRange(t[nearestTag.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                continue;
            }
            (bodies.Count == 0 ? prefix : bodies[^1]).Append(line).Append('\n');
        }
        if (names.Count == 0) return ([""], [prefix.ToString()], [prefixNearest.Distinct().ToArray()]);
        var sources = new string[names.Count];
        for (int i = 0; i < sources.Length; i++) sources[i] = prefix + bodies[i].ToString();
        return (names.ToArray(), sources, nearest.Select(n => n.Distinct().ToArray()).ToArray());
    }

    public override string ToString() => $"Shader {Name} ({PassCount} pass{(PassCount == 1 ? "" : "es")})";
}
