/*
 * Tests the save.dat record kept by SaveLoadManager: its creation, reloading, updating by game
 * events, resetting and recovery from damage. Loading happens while the component is being added,
 * so the file, the language override and the load listener must be in place before StartManager is
 * called. Most tests then compare two views of the same data, the manager's record in memory and a
 * fresh reading of the file through Stored, because some changes reach the file later than others.
 */
using System.Text;
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;
using VelmoLib.GenericEvents;

namespace Game.Tests.Persistence;

public class SaveLoadManagerTests : DataFolderTest
{
    /// <summary>
    /// Gives the tests a behaviour of their own to dispatch game events from, apart from the
    /// manager that handles them.
    /// </summary>
    private sealed class Sender : Behaviour
    {
    }

    /// <summary>
    /// Payloads of the load-complete events in order of arrival; a single 0 means that exactly one
    /// load was reported.
    /// </summary>
    private readonly List<int> _loadComplete = new();
    private readonly Sender _sender;

    public SaveLoadManagerTests()
    {
        // The override makes the language written to a new record predictable on any machine: "fr"
        // is stored as "French".
        DeviceLanguage.OverrideCode = "fr";
        _sender = new GameObject("sender").AddComponent<Sender>();
        Dispatcher.instance!.add(LoadCompleteEvent.Key, (_, e) => _loadComplete.Add(e.data));
    }

    public override void Dispose()
    {
        // The override is static and would otherwise carry over into later tests.
        DeviceLanguage.OverrideCode = null;
        base.Dispose();
    }

    private string SavePath => Path.Combine(DataDir, "save.dat");

    private static SaveLoadManager StartManager() => new GameObject("SaveLoadManager").AddComponent<SaveLoadManager>();

    /// <summary>
    /// Reads the file itself, not the manager's memory, so it shows what a restart would find.
    /// </summary>
    private SaveGameData Stored()
    {
        // With the default list removed, a collection found afterwards must have come from the
        // file.
        var record = new SaveGameData { collection = null! };
        NrbfSerializer.PopulateObject(File.ReadAllBytes(SavePath), record);
        return record;
    }

    [Fact]
    public void First_start_creates_the_file_with_defaults_and_the_device_language_and_reports_the_load()
    {
        SaveLoadManager manager = StartManager();

        Assert.Equal(DataDir + "/save.dat", manager.getPath());
        SaveGameData stored = Stored();
        Assert.Equal((1, 0, 0f, "French", 100, 100, 100, 0f, null), (stored.currentLevel, stored.totalGameCount, stored.goldCount,
            stored.selectedLanguage, stored.masterVolume, stored.musicVolume, stored.effectsVolume, stored.maxScore, stored.selectedSkin));
        Assert.Empty(stored.collection);
        Assert.Equal(new[]
        {
            "     -----     Generating new save file     -----     ",
            "     -----     Load complete     -----     ",
            "Last level: 1, totalGameCount: 0",
        }, Logs.Warnings);
        Assert.Contains("     -----     Saving     -----     ", Logs.Infos);
        Assert.Equal(new[] { 0 }, _loadComplete);
    }

    [Fact]
    public void A_saved_record_loads_back_with_its_list_and_fixes_a_bad_level()
    {
        SaveLoadManager first = StartManager();
        first.addCollection("hat");
        first.addCollection("crown");
        first.setSelectedSkin("blue");
        // An impossible level: the second run must report 1 instead of -3.
        first.forceSetLevel(-3);

        World.Reset();
        Logs.Clear();
        _loadComplete.Clear();
        // A different device language on the second run shows that the stored "French" wins over
        // the device once a file exists.
        DeviceLanguage.OverrideCode = "de";
        // The listener is registered again for the new world; had the earlier one survived the
        // reset, the load would be counted twice.
        Dispatcher.instance!.add(LoadCompleteEvent.Key, (_, e) => _loadComplete.Add(e.data));
        SaveLoadManager second = StartManager();

        Assert.Equal((1, "blue", "French"), (second.getCurrentLevel(), second.getSelectedSkin(), second.data!.selectedLanguage));
        Assert.Equal(new[] { "hat", "crown" }, second.getCollection());
        Assert.DoesNotContain("     -----     Generating new save file     -----     ", Logs.Warnings);
        Assert.Equal(new[] { 0 }, _loadComplete);
    }

    /// <summary>
    /// Each row holds a label, the event, the fields to read, their expected value and whether the
    /// file changes at once. Completing takes the level from the payload, so 4 gives level 5 and
    /// not 1 + 1 = 2; failing leaves the level at 1 but still counts a game.
    /// </summary>
    public static TheoryData<string, Event<int>, Func<SaveGameData, object>, object, bool> GameEvents() => new()
    {
        { "level complete", new LevelCompleteEvent(4), d => (d.currentLevel, d.totalGameCount), (5, 1), true },
        { "level failed", new LevelFailedEvent(4), d => (d.currentLevel, d.totalGameCount), (1, 1), true },
        { "master volume", new MasterVolumeChanged(30), d => d.masterVolume, 30, true },
        { "effects volume", new EffectsVolumeChanged(20), d => d.effectsVolume, 20, true },
        { "music volume", new MusicVolumeChanged(10), d => d.musicVolume, 10, true },
        { "gold", new GoldGainedEvent(7), d => d.goldCount, 7f, false },
    };

    [Theory]
    [MemberData(nameof(GameEvents))]
    public void Game_events_update_the_record_and_most_save_at_once(string what, Event<int> e, Func<SaveGameData, object> read, object expected, bool saves)
    {
        SaveLoadManager manager = StartManager();
        // Taken from the file before the event, since an event that does not save must leave this
        // value there: gold is 7 in memory and still 0 on disk.
        object before = read(Stored());

        _sender.dispatchEvent(e, false);

        Assert.Equal(expected, read(manager.data!));
        Assert.True(Equals(saves ? expected : before, read(Stored())), what);
    }

    [Fact]
    public void Gold_is_written_with_the_next_change_that_saves()
    {
        SaveLoadManager manager = StartManager();
        _sender.dispatchEvent(new GoldGainedEvent(7), false);
        _sender.dispatchEvent(new GoldGainedEvent(5), false);
        // Both gains, 7 + 5 = 12, are so far only in memory; the volume change below writes the
        // whole record and takes them along.
        Assert.Equal(0f, Stored().goldCount);

        _sender.dispatchEvent(new MusicVolumeChanged(50), false);

        Assert.Equal((12f, 50), (Stored().goldCount, Stored().musicVolume));
        Assert.Equal(12f, manager.getGold());
    }

    [Fact]
    public void A_shorter_record_replaces_a_longer_file_completely()
    {
        SaveLoadManager manager = StartManager();
        // Twenty entries make the file clearly longer than a default record, so bytes left over
        // from the old content would show up in the exact comparison below.
        for (int i = 0; i < 20; i++)
            manager.addCollection("item number " + i);
        long longer = new FileInfo(SavePath).Length;

        manager.resetSave();

        Assert.Equal(NrbfSerializer.SerializeObject(new SaveGameData()), File.ReadAllBytes(SavePath));
        Assert.True(new FileInfo(SavePath).Length < longer);
        Assert.Equal("EN", Stored().selectedLanguage); // a reset takes the defaults, not the device language
    }

    /// <summary>
    /// Level 9 differs from the default 1, so a value leaking out of a damaged file would be
    /// noticed. The last two rows are well-formed serialized data of the wrong kind, which must be
    /// refused just like broken bytes.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = NrbfSerializer.SerializeObject(new SaveGameData { currentLevel = 9 });
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", good[..(good.Length / 2)] },
            { "not MS-NRBF", Encoding.UTF8.GetBytes("currentLevel=9") },
            { "a string record", NrbfSerializer.SerializeString("{\"currentLevel\":9}") },
            { "another class", NrbfSerializer.SerializeObject(new DataSO()) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_a_new_record_starts(string what, byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);

        SaveLoadManager manager = StartManager();

        string error = Assert.Single(Logs.Errors);
        Assert.StartsWith($"[SaveLoadManager::loadFile] Error: '{SavePath}' cannot be loaded: ", error);
        // The rejected file is found by its prefix, as the rest of its name is not fixed here, and
        // it must keep its bytes unchanged.
        string aside = Assert.Single(FilesStartingWith(DataDir, "save.dat" + AtomicFile.AsideSuffix));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True((1, "French") == (manager.getCurrentLevel(), manager.data!.selectedLanguage), what);
        // The replacement record is already on disk, not only in memory.
        Assert.Equal(1, Stored().currentLevel);
        Assert.Equal(new[] { 0 }, _loadComplete);
    }
}
