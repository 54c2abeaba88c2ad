namespace Engine.Storage;

/// <summary>
/// The per-user writable folder where the app keeps its saves and settings:
/// <c>$XDG_DATA_HOME/APP</c>, else <c>~/.local/share/APP</c>, where APP is the folder name the app hands in
/// (<see cref="AppFolderName"/>), unless the app chose another folder (<see cref="Override"/>).
/// </summary>
public static class DataFolder
{
    private static string? _override;

    /// <summary>The app's folder under the user's data home; set by the app before the folder is used.</summary>
    public static string? AppFolderName { get; set; }

    /// <summary>Finds the user's home folder; tests replace it to stand for a machine without one.</summary>
    internal static Func<string> HomeLookup = () =>
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
            ? home
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// The absolute path of the data folder. It may not exist yet; writers create it. Throws
    /// <see cref="DataFolderException"/> when no safe default exists (no home folder, or a relative one).
    /// </summary>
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
        string app = AppFolderName is { Length: > 0 } name
            ? name
            : throw new InvalidOperationException("The app has not named its data folder (DataFolder.AppFolderName).");

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, app);

        // Never a stand-in such as the temporary folder (shared, cleared at reboot) or the working folder.
        string home = HomeLookup();
        if (string.IsNullOrEmpty(home))
            throw new DataFolderException("there is no home folder (HOME is not set) to keep the saves in");
        if (!System.IO.Path.IsPathRooted(home))
            throw new DataFolderException($"the home folder '{home}' (HOME) is not an absolute path, so it is no safe place for the saves");
        return System.IO.Path.Combine(home, ".local", "share", app);
    }
}
