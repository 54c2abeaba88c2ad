using App;

namespace App.Tests;

public class StartupProfileTests
{
    /// <summary>
    /// A run keeps its profile in its data folder and nothing in the cache folder; a link or a pipe planted
    /// under the profile's name is not used (one line), and what a link points at is left alone. Without a
    /// display the run ends at the window check, after the profile was started.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("link")]
    [InlineData("fifo")]
    public void The_profile_is_kept_in_the_data_folder_and_nothing_planted_under_its_name_is_used(string planted)
    {
        using var root = new TempFolder("jelly-profile-");
        string cache = root["cache"], data = Directory.CreateDirectory(root["data"]).FullName, outside = root["outside.txt"];
        string profile = Path.Combine(data, StartupProfile.FileName);
        if (planted == "link")
        {
            File.WriteAllText(outside, "outside");
            File.CreateSymbolicLink(profile, outside);
        }
        if (planted == "fifo") System.Diagnostics.Process.Start("mkfifo", profile)!.WaitForExit();
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.False(Directory.Exists(cache), "nothing goes to the cache folder");
        string notPlain = $"jelly: {profile} is not a plain file; the start-up profile is not used";
        if (planted == "none")
        {
            Assert.True(new FileInfo(profile).Length > 0, "no start-up profile was written in the data folder");
            Assert.DoesNotContain(notPlain, stderr);
        }
        else
        {
            Assert.Contains(notPlain, stderr.Split('\n'));
            if (planted == "link") Assert.Equal("outside", File.ReadAllText(outside));
        }
    }
}
