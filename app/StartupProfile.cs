using System.Runtime;

namespace App;

/// <summary>
/// Start-up compiling on several cores: the runtime records which methods the start-up compiles into a
/// profile in the data folder, and at the next start compiles them on background threads ahead of their
/// first call, while the main thread opens the window and loads the level. Only a speed-up: when the
/// profile cannot be kept the game starts as before; a profile from another build is ignored by the runtime.
/// Kept in the data folder, beside the player's other files, so the game leaves nothing anywhere else.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Turns the profile on in <paramref name="dataFolder"/>; false when the folder cannot be made.</summary>
    public static bool Begin(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
