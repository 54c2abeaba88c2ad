using App;

namespace App.Tests;

public class StartupProfileTests
{
    [Fact]
    public void A_run_of_the_game_keeps_its_start_up_profile_in_the_data_folder_and_nothing_in_the_cache_folder()
    {
        var dir = Directory.CreateTempSubdirectory("jelly-profile-");
        try
        {
            string data = Path.Combine(dir.FullName, "data"), cache = Path.Combine(dir.FullName, "cache");
            // without a display the run ends at the window check, after the profile was started
            var (code, _) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                "--frames", "5", "--data-dir", data);
            Assert.Equal(1, code);
            var profile = new FileInfo(Path.Combine(data, StartupProfile.FileName));
            Assert.True(profile.Exists && profile.Length > 0, "no start-up profile was written");
            Assert.False(Directory.Exists(cache), "the game wrote into the cache folder");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
