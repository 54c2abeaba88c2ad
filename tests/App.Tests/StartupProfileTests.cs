using App;

namespace App.Tests;

public class StartupProfileTests
{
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
            Assert.True(profile.Exists && profile.Length > 0, "no start-up profile was written");

            // a relative cache folder and no home: no profile, and no folder made under the working folder
            var (code2, _) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = "relative-cache", ["HOME"] = null }, "--help");
            Assert.Equal(0, code2);
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative-cache")));
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "/tmp/d" }, "/tmp/d")]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--frames", "3", "--data-dir", "/tmp/b" }, "/tmp/b")] // the last one counts, as for the options
    [InlineData(new[] { "--data-dir", "--frames", "3" }, null)] // no value: the options refuse it
    [InlineData(new[] { "--data-dir" }, null)]
    public void The_profile_follows_the_data_folder_of_the_command_line(string[] args, string? folder) =>
        Assert.Equal(folder, StartupProfile.DataDirOf(args));

    /// <summary>A run on a data folder of its own leaves its profile there and nothing in the cache folder; a link planted under the profile's name is not written through.</summary>
    [Theory]
    [InlineData("none")]
    [InlineData("link")]
    [InlineData("fifo")]
    public void With_a_data_folder_the_profile_is_kept_there_and_nothing_planted_under_its_name_is_used(string planted)
    {
        var root = Directory.CreateTempSubdirectory("jelly-profile-");
        try
        {
            string cache = Path.Combine(root.FullName, "cache"), data = Path.Combine(root.FullName, "data"), outside = Path.Combine(root.FullName, "outside.txt");
            Directory.CreateDirectory(data);
            string profile = Path.Combine(data, StartupProfile.FileName);
            if (planted == "link")
            {
                File.WriteAllText(outside, "outside");
                File.CreateSymbolicLink(profile, outside);
            }
            if (planted == "fifo") System.Diagnostics.Process.Start("mkfifo", profile)!.WaitForExit();
            var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache }, "--data-dir", data, "--help");
            Assert.Equal(0, code);
            Assert.False(Directory.Exists(cache), "nothing goes to the cache folder");
            if (planted == "none")
            {
                Assert.True(new FileInfo(profile).Length > 0, "no start-up profile was written in the data folder");
                Assert.Equal("", stderr);
            }
            else
            {
                Assert.Equal($"jelly: {profile} is not a plain file; the start-up profile is not used", stderr.Trim());
                if (planted == "link") Assert.Equal("outside", File.ReadAllText(outside));
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
