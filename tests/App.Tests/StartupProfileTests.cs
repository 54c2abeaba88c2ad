/*
 * Checks where the start-up profile is stored, first through the path rule in
 * StartupProfile.Folder alone, then by running the game with a changed environment and looking for
 * the file.
 */
using App;

namespace App.Tests;

public class StartupProfileTests
{
    /// <summary>
    /// An absolute XDG_CACHE_HOME wins. When it is null, empty or relative, an absolute home with
    /// ".cache" is used, and without one the result is null, meaning no folder.
    /// </summary>
    [Theory]
    [InlineData("/home/p/.cache-x", "/home/p", "/home/p/.cache-x/jelly")]
    [InlineData(null, "/home/p", "/home/p/.cache/jelly")]
    [InlineData("", "/home/p", "/home/p/.cache/jelly")]
    [InlineData("cache", "/home/p", "/home/p/.cache/jelly")] // a relative XDG_CACHE_HOME is ignored
    [InlineData("cache", "home", null)]
    [InlineData(null, null, null)]
    public void The_profile_goes_to_the_users_cache_folder_or_nowhere(string? xdgCacheHome, string? home, string? folder) =>
        Assert.Equal(folder, StartupProfile.Folder(xdgCacheHome, home));

    [Fact]
    public void A_run_of_the_game_leaves_its_start_up_profile_in_the_cache_folder_and_none_without_one()
    {
        var cache = Directory.CreateTempSubdirectory("jelly-cache-");
        try
        {
            var (code, _) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache.FullName }, "--help");
            Assert.Equal(0, code);
            var profile = new FileInfo(Path.Combine(cache.FullName, "jelly", StartupProfile.FileName));
            // The length is checked too, because an empty file would not be a usable profile.
            Assert.True(profile.Exists && profile.Length > 0, "no start-up profile was written");

            // a relative cache folder and no home: no profile, and no folder made under the working folder
            var (code2, _) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = "relative-cache", ["HOME"] = null }, "--help");
            Assert.Equal(0, code2);
            // A relative path used by mistake would have created this folder under the working
            // folder.
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative-cache")));
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }
}
