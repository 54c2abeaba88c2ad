/*
 * Separates two kinds of trouble at start-up. A file that is locked may be intact, so it stays
 * where it is and saving over it is blocked until the next run; a file that is too large counts as
 * damaged and is moved aside. The tests prepare a file, hold it open exclusively or make it
 * oversized, start the database or the save manager, and compare the bytes on disk and the log.
 * Two tests also keep log lines short when the data is long.
 */
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Persistence;

/// <summary>
/// Save files that exist but cannot be read (held by another program, a read error) or are far too large:
/// the player's file is never replaced by defaults, and the log says which file and why.
/// </summary>
public class UnreadableSaveTests : DataFolderTest
{
    /// <summary>
    /// Level 42 and money 7 differ from the shipped values, so the bytes or the level show at once
    /// whether the player's data is still there.
    /// </summary>
    private static readonly byte[] Level42 = NrbfSerializer.SerializeString("{\"level\":42,\"money\":7,\"version\":100000}");

    private string ProgressPath => SaveFile("DataSO_0.sdata");

    private string WriteProgress(byte[] bytes)
    {
        Directory.CreateDirectory(DataDir + "/savedata");
        File.WriteAllBytes(ProgressPath, bytes);
        return ProgressPath;
    }

    [Fact]
    public void A_held_progress_file_is_never_saved_over_for_the_rest_of_the_run()
    {
        string path = WriteProgress(Level42);
        // FileShare.None refuses other openings, and the lock lasts only while the database
        // starts. It is released before the checks, which read the file themselves.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());

        DataSO data = PersistenceSetup.dataSO;
        Assert.Equal(1, data.level); // plays on the shipped values
        string error = Assert.Single(Logs.Errors, l => l.StartsWith("[Database::loadGame] Error: ", StringComparison.Ordinal));
        Assert.Contains($"'{path}' cannot be read", error);
        Assert.Contains("not saved over", error);
        Assert.Equal(Level42, File.ReadAllBytes(path));
        // A locked file is not a damaged one, so no copy may be set aside.
        Assert.Empty(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix));

        // the lock is gone now, but a save during this run still leaves the player's file alone
        data.level = 2;
        // The block has to be remembered from the failed load, because at this point the write
        // itself would succeed. Skipping the file is reported as a warning with its path.
        Database.instance!.saveGame();
        Assert.Equal(Level42, File.ReadAllBytes(path));
        Assert.Contains(Logs.Warnings, l => l.StartsWith("[Database::saveGame]", StringComparison.Ordinal) && l.Contains(path));

        // the next run reads it again
        World.Reset();
        // The block belongs to one run only. After the reset the file is read normally and gives
        // 42.
        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());
        Assert.Equal(42, PersistenceSetup.dataSO.level);
    }

    [Fact]
    public void A_save_file_over_the_size_limit_is_damaged_kept_aside_and_only_its_start_is_logged()
    {
        // The padding alone fills the limit, so the JSON around it and the record's framing push
        // the file over it, whatever the limit is.
        string json = "{\"level\":42,\"pad\":\"" + new string('p', (int)SaveFileReader.MaxBytes) + "\"}";
        byte[] huge = NrbfSerializer.SerializeString(json);
        string path = WriteProgress(huge);

        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());

        Assert.Equal(1, PersistenceSetup.dataSO.level);
        string error = Assert.Single(Logs.Errors);
        Assert.Contains($"'{path}' cannot be loaded", error);
        Assert.Contains("more than the", error);
        string aside = Assert.Single(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix));
        // The file set aside must have its full length; only the logging is shortened.
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        // Covers each log line of any level, since the content could also slip out through an
        // error or a warning.
        Assert.All(Logs.Lines, l => Assert.True(l.Text.Length < 2000, "a log line holds " + l.Text.Length + " characters"));
    }

    [Fact]
    public void Logged_save_data_is_cut_to_its_start()
    {
        // 100,000 characters stay under the size limit, so the record loads with level 42 and only
        // the logged text is cut.
        WriteProgress(NrbfSerializer.SerializeString("{\"level\":42,\"pad\":\"" + new string('p', 100_000) + "\"}"));

        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());

        Assert.Equal(42, PersistenceSetup.dataSO.level);
        string data = Assert.Single(Logs.Infos, l => l.StartsWith("[Database::loadGame] DATA: ", StringComparison.Ordinal));
        Assert.True(data.Length < 400, data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_held_save_dat_is_not_replaced_by_a_new_record()
    {
        var record = new SaveGameData();
        record.init();
        record.currentLevel = 42;
        string path = Path.Combine(DataDir, SaveLoadManager.FileName);
        File.WriteAllBytes(path, NrbfSerializer.SerializeObject(record));
        byte[] stored = File.ReadAllBytes(path);

        SaveLoadManager manager;
        // The component loads in the moment it is added, so it has to be created while the lock is
        // held.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            manager = new GameObject("SaveLoadManager").AddComponent<SaveLoadManager>();

        Assert.Equal(1, manager.getCurrentLevel());
        Assert.Contains(Logs.Errors, l => l.StartsWith($"[SaveLoadManager::loadFile] Error: '{path}' cannot be read", StringComparison.Ordinal));
        // Forcing a level normally saves right away, which makes it a direct test that the file is
        // still protected after the lock has gone.
        manager.forceSetLevel(3);
        Assert.Equal(stored, File.ReadAllBytes(path));
    }
}
