/*
 * Puts damaged save files into a test data folder, loads them through PersistenceSetup.addDatabase
 * and checks what the game and the folder hold afterwards. A file that cannot be read at all is
 * moved aside byte for byte, and its asset keeps its shipped values. A file with single bad fields
 * is loaded without them, copied aside once and rewritten. The last test breaks off a save just
 * before the new file replaces the old one.
 */
using System.Text;
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Persistence;

/// <summary>Save files damaged on the device: the game goes on, nothing the player had is destroyed.</summary>
public class DamagedSaveTests : DataFolderTest
{
    /// <summary>A second asset of the save list, stored after the progress record.</summary>
    public sealed class SettingsSO : BaseScriptableObject
    {
        /// <summary>
        /// Both defaults differ from the 3 and "player" in the file written by the test, so a load
        /// that did nothing would show.
        /// </summary>
        public int quality = 1;
        public string name = "shipped";
    }

    /// <summary>
    /// The header is cut from a real serialized string, so the records built by hand below differ
    /// from a good file just in the part under test.
    /// </summary>
    private static byte[] Header => NrbfSerializer.SerializeString("")[..17];

    /// <summary>
    /// Takes the length prefix and the payload separately, so a case can claim a length that does
    /// not match or carry bytes that are not text.
    /// </summary>
    private static byte[] StringRecord(byte[] prefix, byte[] payload) => [.. Header, 0x06, 0x01, 0x00, 0x00, 0x00, .. prefix, .. payload, 0x0B];

    /// <summary>
    /// Every row holds a name for the case, the bytes of the file and a piece of the reason that
    /// the logged error must contain.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        byte[] good = NrbfSerializer.SerializeString("{\"level\":9,\"version\":100000}");
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "the file is empty" },
            { "truncated", good[..(good.Length - 6)], "ends early" },
            { "not MS-NRBF", Encoding.UTF8.GetBytes("{\"level\":9}"), "does not start with an MS-NRBF header" },
            { "another record type", NrbfSerializer.SerializeObject(new SaveGameData()), "not a string" },
            { "length prefix past the end", StringRecord(new byte[] { 0xF4, 0x03 }, Encoding.UTF8.GetBytes("{\"level\":9}")), "ends early" },
            { "not UTF-8", StringRecord(new byte[] { 0x04 }, new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }), "not valid UTF-8" },
            { "JSON that does not parse", NrbfSerializer.SerializeString("{\"level\":9,"), "does not parse" },
            { "JSON that is no object", NrbfSerializer.SerializeString("[9]"), "not an object" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_its_asset_keeps_shipped_values_and_the_others_load(string what, byte[] bytes, string reason)
    {
        Directory.CreateDirectory(DataDir + "/savedata");
        string progressPath = SaveFile("DataSO_0.sdata");
        // A file name is made of the type name and the position in the save list. The progress
        // record must therefore come first and the settings second in the array passed to
        // addDatabase.
        string settingsPath = SaveFile(typeof(SettingsSO).FullName + "_1.sdata");
        File.WriteAllBytes(progressPath, bytes);
        File.WriteAllBytes(settingsPath, NrbfSerializer.SerializeString("{\"quality\":3,\"name\":\"player\"}"));
        var settings = new SettingsSO();

        PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { PersistenceSetup.dataSO, settings });

        DataSO data = PersistenceSetup.dataSO;
        // Level 1 is the shipped value. Several of the damaged files contain a 9, which must not
        // get through.
        Assert.Equal((1, 100000, true), (data.level, data.version, data.sound));
        Assert.Equal((3, "player"), (settings.quality, settings.name));

        // One damaged file gives one error, which names the file, the reason and the place where
        // the copy went.
        string error = Assert.Single(Logs.Errors, l => l.StartsWith("[Database::loadGame] Error: "));
        Assert.Contains(progressPath, error);
        Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: '{error}' should say '{reason}'");

        string aside = Assert.Single(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, error);
        Assert.False(File.Exists(progressPath)); // the next save writes a good file there
        // The count takes in the settings file alone; the damaged one is not part of it.
        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);
    }

    [Fact]
    public void When_the_only_file_is_garbage_the_game_starts_fresh_and_keeps_the_garbage_aside()
    {
        byte[] garbage = Encoding.ASCII.GetBytes("garbage garbage garbage");
        Directory.CreateDirectory(DataDir + "/savedata");
        File.WriteAllBytes(SaveFile("DataSO_0.sdata"), garbage);

        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());

        Assert.Contains(Logs.Errors, l => l.StartsWith("[Database::loadGame] Error: '" + SaveFile("DataSO_0.sdata") + "'"));
        // With no file loaded at all the database resets itself, unlike in the test above, where
        // the settings still came through.
        Assert.Contains("[Database::loadGame] loadedFileNum = 0 reset() will be called", Logs.Infos);
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix))));
        var reread = new DataSO();
        // Reading the original path again shows that the reset has already written a good file
        // there.
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))), reread);
        Assert.Equal((1, 100000), (reread.level, reread.version));
    }

    [Fact]
    public void A_wrong_typed_value_loses_only_that_field_one_copy_is_kept_and_the_file_is_repaired()
    {
        Directory.CreateDirectory(DataDir + "/savedata");
        string path = SaveFile("DataSO_0.sdata");
        // The level is text where a number belongs and the sound a number where a boolean belongs.
        // The money is valid and has to survive.
        byte[] bytes = NrbfSerializer.SerializeString("{\"level\":\"twelve\",\"money\":50,\"version\":100000,\"sound\":0}");
        File.WriteAllBytes(path, bytes);

        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());

        DataSO data = PersistenceSetup.dataSO;
        Assert.Equal((1, 50, true), (data.level, data.money, data.sound));
        // Both bad fields are reported in one error, not in one each.
        string error = Assert.Single(Logs.Errors);
        Assert.StartsWith($"[Database::loadGame] Error: '{path}': field 'level'", error);
        Assert.Contains("field 'sound'", error);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix))));
        // A file with bad fields still counts as loaded, so no reset wipes the money.
        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);

        // the file now holds the repaired record, so later starts load it cleanly and keep no more copies
        var repaired = new DataSO();
        // Apply returns the problems it met, so an empty result means the rewritten file has no
        // bad field left.
        Assert.Empty(DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(path)), repaired));
        Assert.Equal((1, 50, true), (repaired.level, repaired.money, repaired.sound));
        // Resetting the world and loading again stands for a restart. A repair that did not last
        // would log an error or add another copy in one of the four rounds.
        for (int start = 0; start < 4; start++)
        {
            World.Reset();
            Logs.Clear();
            PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());
            Assert.Empty(Logs.Errors);
        }
        Assert.Single(FilesStartingWith(DataDir + "/savedata", "DataSO_0.sdata" + AtomicFile.AsideSuffix));
    }

    [Fact]
    public void A_save_interrupted_between_the_temporary_file_and_the_rename_leaves_the_old_file()
    {
        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());
        DataSO data = PersistenceSetup.dataSO;
        data.level = 5;
        Database.instance!.saveGame();
        // These bytes are the reference: the failed save must leave the file exactly like this.
        byte[] level5 = File.ReadAllBytes(SaveFile("DataSO_0.sdata"));

        data.level = 6;
        // The hook runs once the temporary file is written and before it takes the place of the
        // old one, which is the moment to break off.
        AtomicFile.BeforeReplace = (temp, target) =>
        {
            // the new file is complete beside the old one, and then the power goes
            Assert.Equal(Path.GetDirectoryName(target), Path.GetDirectoryName(temp));
            Assert.Contains("\"level\":6", NrbfSerializer.DeserializeString(File.ReadAllBytes(temp)));
            throw new IOException("power lost");
        };
        try
        {
            Database.instance!.saveGame();
        }
        finally
        {
            // The hook is static, so leaving it set would make later saves fail too, including
            // those of other tests.
            AtomicFile.BeforeReplace = null;
        }

        // saveGame catches the exception and logs it, so a failed save does not stop the game.
        Assert.Contains("[Database::saveGame] Error: power lost", Logs.Errors);
        Assert.Equal(level5, File.ReadAllBytes(SaveFile("DataSO_0.sdata")));

        World.Reset();
        PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());
        // Level 6 was only in memory and in the temporary file; the restart gets the 5 from the
        // last completed save.
        Assert.Equal(5, PersistenceSetup.dataSO.level);
    }
}
