namespace Engine;

/// <summary>
/// What is done to a shader file's text before it is compiled: "#include "FILE"" lines replaced by the
/// files they name (inside the shaders folder only, each file once), the "#pragma vertex NAME" line
/// taken out, and the fragment source cut into its "#pragma pass" passes with their "#pragma nearest"
/// samplers.
/// </summary>
internal static class ShaderPreprocessor
{
    /// <summary>
    /// The source with its "#include" lines replaced by the files they name (relative to the shaders
    /// folder, nested includes too; each file at most once). Null, with an error in the log, when an
    /// include line is malformed, names a path outside the folder, or a file that is missing.
    /// </summary>
    public static string? ExpandIncludes(string shader, string source, string folder)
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

    /// <summary>Takes the line "#pragma vertex NAME" out of a fragment source and returns NAME (null: none, or not a plain name).</summary>
    public static string? VertexDirective(ref string fs)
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

    /// <summary>A fragment source cut at its "#pragma pass" lines: the pass names, each pass's source (the shared text first) and its "#pragma nearest" samplers.</summary>
    public static (string[] names, string[] sources, string[][] nearest) SplitPasses(string source)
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
}
