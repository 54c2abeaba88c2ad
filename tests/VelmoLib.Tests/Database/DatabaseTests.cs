/*
 * Tests the Database component, which keeps each asset of its save list in a file of its own and
 * loads those files when it starts. Start builds and activates a database. Calling it again after
 * World.Reset plays through an application restart, because the files stay on disk while the
 * objects are replaced. The two nested asset types differ in that only one declares a version and
 * counts its resets.
 */
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests.Database;

public class DatabaseTests : DataFolderTest
{
    public sealed class ProgressAsset : BaseScriptableObject
    {
        public int version;
        public int stars;
        /// <summary>
        /// Kept out of the saved data so that a restart begins at zero; otherwise the count of 1
        /// from the first start would come back and spoil the later check for 0.
        /// </summary>
        [NonSerialized] public int resets;

        public override void reset()
        {
            stars = 0;
            resets++;
        }
    }

    public sealed class OptionsAsset : BaseScriptableObject
    {
        public bool music = true;
        public string language = "en";

        public override void reset() => (music, language) = (true, "en");
    }

    /// <summary>
    /// The object stays inactive until the save list is assigned, because activating it runs the
    /// database's start-up, which already reads the list.
    /// </summary>
    private static VelmoLib.Database Start(params BaseScriptableObject[] saveList)
    {
        var go = new GameObject("Database");
        go.SetActive(false);
        var db = go.AddComponent<VelmoLib.Database>();
        db._saveData = saveList;
        go.SetActive(true);
        return db;
    }

    /// <summary>
    /// The name combines the full type name with the position in the save list, so the order passed
    /// to Start decides which file an asset uses.
    /// </summary>
    private string FileOf(BaseScriptableObject asset, int index) => SaveFile($"{asset.GetType().FullName}_{index}.sdata");

    [Fact]
    public void Indexer_reads_and_writes_a_field_by_name()
    {
        var asset = new OptionsAsset();
        Assert.Equal("en", asset["language"]);
        asset["music"] = false;
        Assert.False(asset.music);
        // An unknown field name throws and doesn't return null.
        Assert.Throws<ArgumentException>(() => asset["volume"]);
    }

    [Fact]
    public void Each_asset_has_its_own_file_and_a_missing_file_keeps_shipped_values_without_reset()
    {
        var progress = new ProgressAsset { version = 3, stars = 2 };
        var options = new OptionsAsset { music = false, language = "fr" };
        Start(progress, options);
        Assert.True(File.Exists(FileOf(progress, 0)));
        Assert.True(File.Exists(FileOf(options, 1)));
        Assert.Equal(1, progress.resets);
        progress.stars = 9;
        VelmoLib.Database.instance!.saveGame();
        // Removes only the options file, so the restart finds one asset with saved data and one
        // without.
        File.Delete(FileOf(options, 1));

        World.Reset();
        Logs.Clear();
        var progressAgain = new ProgressAsset { version = 3 };
        var optionsAgain = new OptionsAsset { music = false, language = "de" };
        // The version matches the saved 3, so progress loads its 9 stars without a reset. Options
        // has no file and keeps "de", which is neither the saved "fr" nor the "en" that reset
        // would set.
        Start(progressAgain, optionsAgain);

        Assert.Equal((9, 0), (progressAgain.stars, progressAgain.resets));
        Assert.Equal((false, "de"), (optionsAgain.music, optionsAgain.language));
        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void One_file_that_cannot_be_written_does_not_stop_the_others()
    {
        var progress = new ProgressAsset { version = 1 };
        var options = new OptionsAsset();
        Start(progress, options);
        // A folder where the options file should be: that file cannot be replaced.
        File.Delete(FileOf(options, 1));
        // The file has to be deleted first, since a directory can't be created at the path of an
        // existing file.
        Directory.CreateDirectory(FileOf(options, 1));
        progress.stars = 4;
        Logs.Clear();

        VelmoLib.Database.instance!.saveGame();

        Assert.Single(Logs.Errors, l => l.StartsWith("[Database::saveGame] Error: "));
        // The file holds a serialized string with JSON inside, so it is decoded before the field
        // is searched for.
        Assert.Contains("\"stars\":4", NrbfSerializer.DeserializeString(File.ReadAllBytes(FileOf(progress, 0))));
        Assert.Contains("[Database::saveGame] Total 2 files are saved.", Logs.Infos);
    }

    [Fact]
    public void An_empty_save_list_starts_without_files_or_errors()
    {
        // No arguments means an empty array, not null: the version check and the load still run
        // and report zero files.
        Start();
        Assert.Contains("[Database::versionCheck] First Installation.", Logs.Infos);
        Assert.Contains("[Database::loadGame] Total files are loaded: 0", Logs.Infos);
        Assert.Empty(Logs.Errors);
    }
}
