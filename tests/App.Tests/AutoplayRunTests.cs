using App;
using Engine;
using Engine.Storage;
using TestSupport;

namespace App.Tests;

/// <summary>The game started as `--autoplay --levels N` plays whole levels through to the end by itself.</summary>
[Collection(WindowedRunsCollection.Name)]
public class AutoplayRunTests(WindowedRuns runs) : DataFolderTest
{
    private readonly WindowedRuns _runs = runs;

    [Theory]
    [InlineData(1)]
    // levels 1 to 3 in one run: the third, a bonus level, paints the jelly before the finale takes it away
    [InlineData(3)]
    public void Headless_the_scripted_player_plays_the_levels_asked_for_and_the_run_ends_with_the_next_one_saved(int levels)
    {
        var options = AppOptions.Parse(new[] { "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.016667", "--seed", "7" });
        GameApp.Configure(options);
        GameStartup.Boot(options);
        Assert.IsType<AutoplayInput>(Input.Source);
        int frames = 0;
        while (!World.QuitRequested && frames < 60 * 150 * levels)
        {
            World.Step(0.5f); // the fixed frame time rules, whatever the clock says
            frames++;
        }
        Assert.True(World.QuitRequested, $"{levels} level(s) were not completed in {frames} frames");
        Assert.Equal(levels + 1, SaveFolders.Stored(DataDir).level);
        // the scripted player is shown no first-time hint and marks none learnt for the player of this folder
        Assert.False(LearntHints.showHints);
        var prefs = Path.Combine(DataDir, KeyValueStore.FileName);
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains(LearntHints.KeyPrefix, StringComparison.Ordinal));
        Assert.Empty(Logs.Errors);

        // the stages each level started, in order, as the analytics wrote them
        var started = File.ReadAllLines(Path.Combine(DataDir, Engine.Platform.AnalyticsJournal.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.TryGetProperty("name", out var n) && n.GetString() == "Stage_start")
            .Select(r => r.GetProperty("parameters").GetProperty("stage").GetString()!)
            .ToList();
        Assert.Equal(new[] { "0001_1", "0001_2", "0001_3", "0001_4" }, started.Where(s => s.StartsWith("0001_", StringComparison.Ordinal)));
        if (levels == 3)
            Assert.Equal(new[] { "0003_1", "0003_2", "0003_3", "0003_5", "0003_4" }, started.Where(s => s.StartsWith("0003_", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void In_a_window_the_scripted_player_finishes_the_level_and_exits()
    {
        var run = _runs.Played;
        Assert.True(run.Code == 0, run.Stderr);
        Assert.Equal(WindowedRuns.ReturningLevel + 1, run.Stored().level);
        Assert.DoesNotContain("ERROR", run.Stderr);
    }

    [SkippableFact]
    public void In_a_window_the_scripted_player_plays_two_whole_levels_through_the_pointer_and_the_save_is_at_level_three()
    {
        var run = _runs.TwoLevels;
        Assert.True(run.Code == 0, $"exit code {run.Code}\n{run.Stderr}");
        Assert.Equal(3, run.Stored().level);
        Assert.DoesNotContain("ERROR", run.Stderr);
    }
}
