using System.Runtime;

namespace App;

/// <summary>
/// Start-up compiling on several cores: the runtime records which methods the start-up compiles into a
/// profile, and at the next start compiles them on background threads ahead of their first call, while the
/// main thread opens the window and loads the level. The profile lives in the data folder when the command
/// line names one (--data-dir), so that a run on a folder of its own leaves nothing elsewhere; otherwise in
/// the user's cache folder (<c>$XDG_CACHE_HOME/jelly</c>, else <c>~/.cache/jelly</c>). Only a speed-up:
/// without a folder, or one that cannot be made, or when something other than a plain file stands under the
/// profile's name (a link is not followed, a pipe not read), the game starts as before; a profile from
/// another build is ignored by the runtime.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Turns the profile on; the folder it uses, or null when it is off.</summary>
    public static string? Begin(IReadOnlyList<string> args)
    {
        string? dataDir = DataDirOf(args);
        var folder = dataDir ?? Folder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetEnvironmentVariable("HOME"));
        if (folder is null) return null;
        try
        {
            // the data folder is made by the run itself (a refused command line makes nothing); the cache folder here
            if (dataDir is null) Directory.CreateDirectory(folder);
            var existing = new FileInfo(Path.Combine(folder, FileName));
            if (existing.LinkTarget is not null || existing.Exists && !Engine.Storage.RegularFile.Exists(existing.FullName) || Directory.Exists(existing.FullName))
            {
                Console.Error.WriteLine($"jelly: {existing.FullName} is not a plain file; the start-up profile is not used");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return folder;
    }

    /// <summary>The folder given by the last --data-dir of the command line (as the options read it), or null.</summary>
    public static string? DataDirOf(IReadOnlyList<string> args)
    {
        string? dir = null;
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--data-dir" && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                dir = args[++i];
        return dir is null ? null : Path.GetFullPath(dir);
    }

    /// <summary>The cache folder of the game: an absolute XDG_CACHE_HOME first (a relative one is ignored, as the XDG rules say), else ~/.cache; null without either.</summary>
    public static string? Folder(string? xdgCacheHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)) return Path.Combine(xdgCacheHome, GameApp.DataFolderName);
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, ".cache", GameApp.DataFolderName);
        return null;
    }
}
