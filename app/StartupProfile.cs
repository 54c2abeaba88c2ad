using System.Runtime;

namespace App;

/// <summary>
/// Start-up compiling on several cores: the runtime records which methods the start-up compiles into a
/// profile in the user's cache folder (<c>$XDG_CACHE_HOME/jelly</c>, else <c>~/.cache/jelly</c>), and at the
/// next start compiles them on background threads ahead of their first call, while the main thread opens
/// the window and loads the level. Only a speed-up: without an absolute cache folder, or one that cannot
/// be made, the game starts as before; a profile from another build is ignored by the runtime.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Turns the profile on; the folder it uses, or null when it is off.</summary>
    public static string? Begin()
    {
        var folder = Folder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetEnvironmentVariable("HOME"));
        if (folder is null) return null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return folder;
    }

    /// <summary>The cache folder of the game: an absolute XDG_CACHE_HOME first (a relative one is ignored, as the XDG rules say), else ~/.cache; null without either.</summary>
    public static string? Folder(string? xdgCacheHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)) return Path.Combine(xdgCacheHome, GameApp.DataFolderName);
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, ".cache", GameApp.DataFolderName);
        return null;
    }
}
