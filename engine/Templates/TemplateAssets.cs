namespace Engine.Templates;

/// <summary>Asset paths of templates: relative to the assets folder, and never leading out of it.</summary>
public static class TemplateAssets
{
    /// <summary>The full path of an asset path, or null with the reason when it is empty, rooted or leads outside the assets.</summary>
    public static string? Resolve(string? assetPath, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(assetPath))
        {
            error = "an asset path is empty";
            return null;
        }
        if (Path.IsPathRooted(assetPath) || assetPath.Contains('\0') || assetPath.StartsWith('~'))
        {
            error = $"'{assetPath}' is not a path inside the assets";
            return null;
        }
        var root = Path.GetFullPath(Assets.Root);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, assetPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{assetPath}' is not a path inside the assets";
            return null;
        }
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            error = $"'{assetPath}' leads outside the assets";
            return null;
        }
        if (!File.Exists(full))
        {
            error = $"'{assetPath}' does not exist";
            return null;
        }
        return full;
    }
}
