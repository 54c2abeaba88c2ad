namespace Engine.Storage;

/// <summary>
/// The per-user writable folder where the game keeps its saves and settings:
/// <c>$XDG_DATA_HOME/jelly</c>, else <c>~/.local/share/jelly</c>, unless the command line chose another
/// one (<c>--data-dir</c>).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "jelly";

    private static string? _override;

    /// <summary>The absolute path of the data folder. It may not exist yet; writers create it.</summary>
    public static string Path => _override ?? DefaultPath();

    /// <summary>Uses <paramref name="path"/> as the data folder from now on; null goes back to the default.</summary>
    public static void Override(string? path)
    {
        if (path is null)
        {
            _override = null;
            return;
        }
        if (path.Trim().Length == 0)
            throw new ArgumentException("The data folder path is empty.", nameof(path));
        _override = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder used when nothing overrides it, following the XDG base directory rules.</summary>
    public static string DefaultPath()
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
