using System.Runtime;

namespace App;

/// <summary>
/// Start-up compiling on several cores: the runtime records which methods the start-up compiles into a
/// profile in the data folder, and at the next start compiles them on background threads ahead of their
/// first call, while the main thread opens the window and loads the level. Kept in the data folder, beside
/// the player's other files, so the game leaves nothing anywhere else. Only a speed-up: when the folder
/// cannot be used, or something other than a plain file stands under the profile's name (a link is not
/// followed, a pipe not read), the game starts as before; a profile from another build is ignored by the runtime.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Turns the profile on in <paramref name="dataFolder"/>; false when it is off.</summary>
    public static bool Begin(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var existing = new FileInfo(Path.Combine(dataFolder, FileName));
            if (existing.LinkTarget is not null || existing.Exists && !Engine.Storage.RegularFile.Exists(existing.FullName) || Directory.Exists(existing.FullName))
            {
                Console.Error.WriteLine($"jelly: {existing.FullName} is not a plain file; the start-up profile is not used");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
