namespace Engine;

/// <summary>Where the shipped assets (levels, meshes, shaders, sounds, fonts, data) are found.</summary>
public static class Assets
{
    private static string? _root;

    /// <summary>
    /// The environment variable that can point at another assets folder; the app names it (null: none).
    /// </summary>
    public static string? EnvironmentVariable { get; set; }

    /// <summary>
    /// The assets folder: the folder named by <see cref="EnvironmentVariable"/> when set, else "assets"
    /// beside the program, else the nearest "assets" folder above the working directory (running from a
    /// checkout).
    /// </summary>
    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    public static string PathOf(params string[] parts) => System.IO.Path.Combine(new[] { Root }.Concat(parts).ToArray());

    private static string Locate()
    {
        var env = EnvironmentVariable is { Length: > 0 } name ? Environment.GetEnvironmentVariable(name) : null;
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
