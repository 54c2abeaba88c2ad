using App;
using Engine;
using Engine.Storage;
using GameScenes;
using TestSupport;
using VelmoLib;

namespace App.Tests;

/// <summary>The tests that read the long windowed runs: they share one <see cref="WindowedRuns"/>.</summary>
[CollectionDefinition(Name)]
public sealed class WindowedRunsCollection : ICollectionFixture<WindowedRuns>
{
    public const string Name = "windowed runs";
}

/// <summary>One run of the built game in a window: its exit code, what it wrote to stderr, its data folder and its last frame.</summary>
public sealed record GameRun(int Code, string Stderr, string DataDir, string Screenshot)
{
    /// <summary>The progress the run left in its data folder (or in the replay's copy of it, given its folder name).</summary>
    public DataSO Stored(string? inside = null) => SaveFolders.Stored(inside is null ? DataDir : Path.Combine(DataDir, inside));

    /// <summary>The log the run wrote into its data folder.</summary>
    public string Log => File.ReadAllText(Path.Combine(DataDir, LogFiles.FolderName, LogFiles.CurrentName));
}

/// <summary>A recording and two replays of it, the second started while the first plays.</summary>
public sealed record SideBySide(GameRun Played, GameRun? First, GameRun? Second, bool FirstStartedBeforeSecond);

/// <summary>
/// The long windowed runs of the app tests, each played once and read by every test that asks about it:
/// a returning player's level (level 3) autoplayed and recorded from the menu on, that recording replayed
/// on a second returning player's folder; a fresh player's first two levels autoplayed; a landscape
/// recording replayed twice side by side. Whole levels take a minute each at the game's frame cap, so the
/// three chains start together when the collection starts and play side by side on the one display
/// (scripted runs keep their clock without the focus); a test waits only for the run it reads.
/// Nothing is started without a display: the tests pass the GPU gate first and skip or fail there.
/// </summary>
public sealed class WindowedRuns : IDisposable
{
    /// <summary>The level the returning players of the recording and the replay are on.</summary>
    public const int ReturningLevel = 3;

    /// <summary>How long one whole-level process may take before it counts as hung (a minute of play a level, at worst on a loaded machine).</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(420);

    private readonly TempFolder _folder = new("jelly-windowed-runs-");
    private readonly Task<(GameRun played, GameRun replayed)>? _recordAndReplay;
    private readonly Task<GameRun>? _twoLevels;
    private readonly Task<SideBySide>? _landscape;

    public WindowedRuns()
    {
        if (!GpuGate.HasDisplay) return;
        string played = SaveFolders.ReturningPlayer(_folder["played"], ReturningLevel);
        string replayed = SaveFolders.ReturningPlayer(_folder["replayed"], ReturningLevel);
        ReplayedFolderSaveBefore = File.ReadAllBytes(SaveFolders.SaveIn(replayed));
        Recording = _folder["autoplay.jsonl"];
        _recordAndReplay = Task.Run(() =>
        {
            var first = Run(played, "played.png", "--autoplay", "--levels", "1", "--fixed-dt", "0.016667", "--seed", "7", "--record", Recording);
            // a replay of a recording that was never written would only fail for that reason: the played run is read first
            if (first.Code != 0 || !File.Exists(Recording)) return (first, first);
            return (first, Run(replayed, "replayed.png", "--replay", Recording));
        });
        _twoLevels = Task.Run(() => Run(_folder["fresh"], "fresh.png", "--autoplay", "--levels", "2", "--fixed-dt", "0.0166", "--seed", "1"));
        _landscape = Task.Run(() =>
        {
            string recording = _folder["landscape.jsonl"];
            var played = Run(_folder["landscape"], "landscape.png", "--autoplay", "--size", "800x600", "--frames", "600", "--seed", "5", "--record", recording);
            if (played.Code != 0 || !File.Exists(recording)) return new SideBySide(played, null, null, false);
            var first = Task.Run(() => Run(_folder["a"], "a.png", "--replay", recording));
            // the second one opens its window over the first while that one plays
            bool started = SpinWait.SpinUntil(() => File.Exists(SaveFolders.SaveIn(_folder["a"], ReplayDataCopy.FolderName)), Limit);
            var second = Run(_folder["b"], "b.png", "--replay", recording);
            return new SideBySide(played, first.GetAwaiter().GetResult(), second, started);
        });
    }

    /// <summary>The recording the autoplayed level wrote.</summary>
    public string Recording { get; } = "";

    /// <summary>The save in the replayed folder before its replay ran.</summary>
    public byte[] ReplayedFolderSaveBefore { get; } = [];

    /// <summary>The returning player's level autoplayed from the menu on, recorded into <see cref="Recording"/>.</summary>
    public GameRun Played => Wait(_recordAndReplay).played;

    /// <summary>The recording replayed on a second returning player's folder (the same as the played one's before its run).</summary>
    public GameRun Replayed
    {
        get
        {
            var (played, replayed) = Wait(_recordAndReplay);
            Assert.True(played.Code == 0 && File.Exists(Recording), $"the recorded run failed (exit code {played.Code}), so nothing was replayed\n{played.Stderr}");
            return replayed;
        }
    }

    /// <summary>A fresh player's first two levels, autoplayed through the pointer.</summary>
    public GameRun TwoLevels => Wait(_twoLevels);

    /// <summary>600 autoplayed frames at 800x600, recorded, then replayed twice side by side on one display.</summary>
    public SideBySide Landscape => Wait(_landscape);

    private static T Wait<T>(Task<T>? run)
    {
        GpuGate.Require();
        return (run ?? throw new InvalidOperationException("the runs were not started: no display when the collection began")).GetAwaiter().GetResult();
    }

    private GameRun Run(string dataDir, string screenshot, params string[] args)
    {
        var (code, stderr) = GameProcess.RunFor(Limit, [.. args, "--data-dir", dataDir, "--screenshot", _folder[screenshot]]);
        return new GameRun(code, stderr, dataDir, _folder[screenshot]);
    }

    public void Dispose()
    {
        // a run still going (its test failed early) is killed by its own limit; wait for it before the folder goes
        try { Task.WaitAll([.. new Task?[] { _recordAndReplay, _twoLevels, _landscape }.OfType<Task>()]); }
        catch (AggregateException) { }
        _folder.Dispose();
    }
}

/// <summary>Data folders with a save in them, made the way the game makes them, and the progress read back.</summary>
public static class SaveFolders
{
    public static string SaveIn(params string[] folder) => Path.Combine([.. folder, "savedata", "DataSO_0.sdata"]);

    public static DataSO Stored(string dataDir)
    {
        var stored = new DataSO();
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveIn(dataDir))), stored);
        return stored;
    }

    /// <summary>
    /// A fresh data folder with a returning player's save on <paramref name="level"/>, written by the boot
    /// scene's own save database; the engine world is reset afterwards and the data folder is
    /// <paramref name="afterwards"/> again (the default one without).
    /// </summary>
    public static string ReturningPlayer(string folder, int level, string? afterwards = null)
    {
        DataFolder.Override(folder);
        try
        {
            BootSceneBuilder.register();
            Scenes.Load(BootSceneBuilder.SceneName);
            PersistenceSetup.dataSO.level = level;
            Database.instance!.saveGame();
        }
        finally
        {
            World.Reset();
            DataFolder.Override(afterwards);
        }
        return folder;
    }
}
