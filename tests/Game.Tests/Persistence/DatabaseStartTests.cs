/*
 * Starts the save database on an empty or prepared data folder and checks the outcome through
 * three traces: the log lines, the bytes on disk and the values in the shared progress asset. A
 * test writes a file first when it needs one, calls Start, then reads PersistenceSetup.dataSO. The
 * log and the world are shared state, so a second start within one test has to go through Restart,
 * which leaves the files in place. Log texts are compared exactly, so rewording a message in the
 * database breaks these tests.
 */
using System.Text;
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Persistence;

/// <summary>Start-up of the save database with the game's progress record: first start, restarts, versions.</summary>
public class DatabaseStartTests : DataFolderTest
{
    /// <summary>
    /// Serves both as the expected log text and as the expected file content, so the order of the
    /// fields and the absence of spaces matter as much as the values.
    /// </summary>
    private const string FreshJson =
        "{\"level\":1,\"money\":0,\"version\":100000,\"firstLaunchTime\":0,\"initialPlayTime\":0,\"disableAds\":false,\"disableHaptic\":false,\"sound\":true}";

    private string ProgressFile => SaveFile("DataSO_0.sdata");

    /// <summary>
    /// With no arguments the shipped save list is used. The progress record is then reached through
    /// PersistenceSetup.dataSO.
    /// </summary>
    private static Database Start(params BaseScriptableObject[] saveList) =>
        PersistenceSetup.addDatabase(Scenes.ActiveScene, saveList.Length == 0 ? PersistenceSetup.shippedSaveList() : saveList);

    /// <summary>A restart of the app: the world and every asset start over from the shipped files.</summary>
    private void Restart()
    {
        // The data folder is not touched here, which is what lets the next Start find the file the
        // previous one wrote.
        World.Reset();
        // Lines of the first run would otherwise satisfy or spoil the log checks made after the
        // restart, such as the one that no reset was announced.
        Logs.Clear();
    }

    private static byte[] StringRecord(string json) => NrbfSerializer.SerializeString(json);

    /// <summary>
    /// Filters by prefix so that messages from other parts cannot disturb an exact comparison. The
    /// query is lazy: each use reads the log as it is at that moment.
    /// </summary>
    private IEnumerable<string> InfoLines => Logs.Infos.Where(l => l.StartsWith("[Database::") || l.StartsWith("[DataSO::") || l.StartsWith("[DBMigrationManager::"));

    [Fact]
    public void First_start_resets_and_writes_the_progress_record_in_the_save_format()
    {
        Start();

        string folder = DataDir + "/savedata/";
        string path = folder + "DataSO_0.sdata";
        // Compares the whole sequence, so an extra, missing or reordered line fails. The load
        // comes first, finds nothing, and only then leads to the reset and the save.
        Assert.Equal(new[]
        {
            "[Database::versionCheck] First Installation.",
            "[Database::Awake] Database is working on Device Mode.",
            "[Database::loadGame] SaveData.Length: 1",
            "[Database::loadGame] loadedFileNum = 0 reset() will be called",
            "[DataSO::reset]",
            "[Database::saveGame] SaveData.Length: 1",
            "[Database::saveGame] persistent data path: " + path,
            $"[Database::saveGame] path '{folder}' does not exist. Try to create...",
            "[Database::saveGame] DATA: " + FreshJson,
            "[Database::saveGame] Total 1 files are saved.",
            "[Database::loadGame] Total files are loaded: 0",
        }, InfoLines);

        // Spelled out by hand instead of calling NrbfSerializer, because a mistake shared by its
        // writer and reader would cancel out in a round trip. The file is 17 + 5 + 2 + 132 + 1 =
        // 157 bytes long.
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00,
            0x84, 0x01, // 132 bytes of JSON: low seven bits first, high bit set on the first byte
            .. Encoding.UTF8.GetBytes(FreshJson),
            0x0B,
        ];
        Assert.Equal(expected, File.ReadAllBytes(path));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_saved_record_loads_back_after_a_restart()
    {
        // Each value set below differs from the fresh record, so a field that is not stored shows
        // up. The play time of 1,800,000,000,000 does not fit in 32 bits and would expose a
        // narrowing to int.
        Start();
        DataSO data = PersistenceSetup.dataSO;
        (data.level, data.money, data.firstLaunchTime, data.initialPlayTime, data.disableAds, data.disableHaptic, data.sound) =
            (23, -4, 1_700_000_000, 1_800_000_000_000, true, true, false);
        Database.instance!.saveGame();

        Restart();
        Start();
        DataSO read = PersistenceSetup.dataSO;
        Assert.Equal((23, -4, 100000, 1_700_000_000L, 1_800_000_000_000L, true, true, false),
            (read.level, read.money, read.version, read.firstLaunchTime, read.initialPlayTime, read.disableAds, read.disableHaptic, read.sound));
        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);
        Assert.DoesNotContain(Logs.Infos, l => l.Contains("reset() will be called"));
    }

    [Fact]
    public void A_field_missing_from_the_file_keeps_its_shipped_value()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProgressFile)!);
        File.WriteAllBytes(ProgressFile, StringRecord("{\"level\":7,\"sound\":false}"));

        Start();

        DataSO data = PersistenceSetup.dataSO;
        // Level and sound come from the file. Version and money are absent there and stay at
        // 100000 and 0, because loading applies the JSON over the existing asset.
        Assert.Equal((7, false, 100000, 0), (data.level, data.sound, data.version, data.money));
        Assert.Contains("[Database::loadGame] DATA: {\"level\":7,\"sound\":false}", Logs.Infos);
        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Each row holds a label, the stored bytes, the log lines expected in that order, and whether
    /// a migration runs. Only an older version migrates: 99000 is below 100000, while 250000 is
    /// treated like an equal one. A file whose version cannot be read counts as a first
    /// installation.
    /// </summary>
    public static TheoryData<string, byte[]?, string[], bool> Versions() => new()
    {
        { "older", StringRecord("{\"level\":4,\"version\":99000}"),
            new[] { "[Database::versionCheck] UPDATE NEEDED! From Version 'v99000' To Version: 'v100000' " }, true },
        { "equal", StringRecord("{\"level\":4,\"version\":100000}"),
            new[] { "[Database::versionCheck] Version: '100000' Version(Major 3 Digits): '100'" }, false },
        { "newer", StringRecord("{\"level\":4,\"version\":250000}"),
            new[] { "[Database::versionCheck] Version: '100000' Version(Major 3 Digits): '100'" }, false },
        { "empty file", Array.Empty<byte>(),
            new[] { "[Database::getPreviousVersionNumber] file.Length = 0 ", "[Database::versionCheck] First Installation." }, false },
        { "unreadable file", Encoding.UTF8.GetBytes("level=4"),
            new[] { "[Database::getPreviousVersionNumber] Error: the file does not start with an MS-NRBF header", "[Database::versionCheck] First Installation." }, false },
        { "version of the wrong type", StringRecord("{\"level\":4,\"version\":\"v2\"}"),
            new[] { "[Database::versionCheck] First Installation." }, false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_stored_version_decides_whether_files_are_migrated(string what, byte[]? stored, string[] expectedLines, bool migrates)
    {
        // WriteAllBytes does not create folders, and the database has not run yet to make this
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(ProgressFile)!);
        File.WriteAllBytes(ProgressFile, stored!);

        Start();

        List<string> lines = InfoLines.ToList();
        int at = 0;
        foreach (string expected in expectedLines)
        {
            // Searching from the position after the last hit enforces the order but allows other
            // lines in between. After a hit at 3 the next search begins at 4.
            int found = lines.IndexOf(expected, at);
            Assert.True(found >= 0, $"{what}: missing '{expected}' in\n{string.Join("\n", lines)}");
            at = found + 1;
        }
        Assert.Equal(migrates, lines.Contains("[Database::migrateDB] Migration started."));
        if (migrates)
        {
            int started = lines.IndexOf("[Database::migrateDB] Migration started.");
            int awake = lines.IndexOf("[Database::Awake] Database is working on Device Mode.");
            // Migration has to come before the start-up is announced, and the check after this
            // block puts loading later still, so the load reads files that are already migrated.
            Assert.True(started < awake);
            Assert.Contains("[Database::migrateDB] Total 1 files are updated!", lines);
            Assert.Contains("[DBMigrationManager::migrate] Original Data: '{\"level\":4,\"version\":99000}'", lines);
        }
        Assert.True(lines.IndexOf("[Database::Awake] Database is working on Device Mode.") < lines.IndexOf("[Database::loadGame] SaveData.Length: 1"));
    }
}
