/*
 * Runs the database against files stored with older versions and checks which migration steps are
 * applied, in what order, and what survives a failure. A test stores a file, builds a record
 * carrying the app's version, and passes a template prefab holding the step components; starting
 * the database then migrates and loads in one go. The steps append a digit to the money, so the
 * final amount tells which ones ran. Two tests use DBMigrationManager directly, without files.
 */
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Persistence;

public class MigrationTests : DataFolderTest
{
    /// <summary>
    /// Adds one component per type in the order given, so a test can supply the steps unsorted.
    /// Each type needs a parameterless constructor.
    /// </summary>
    private static Prefab Template(params Type[] steps) => new("Versions", parent =>
    {
        var go = new GameObject("Versions");
        foreach (Type step in steps)
            go.AddComponent((Component)Activator.CreateInstance(step)!);
        return go;
    });

    /// <summary>
    /// The version is set after reset(), so the number passed in is the one that stays.
    /// </summary>
    private static DataSO App(int version)
    {
        var data = new DataSO();
        data.reset();
        data.version = version;
        return data;
    }

    private void Store(string file, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile(file))!);
        File.WriteAllBytes(SaveFile(file), NrbfSerializer.SerializeString(json));
    }

    /// <summary>
    /// The stored version is cut to its first three digits and only steps above that run. 121500
    /// becomes 121, so V122 gives 0 * 10 + 2 = 2 and V123 gives 2 * 10 + 3 = 23. With 123000 even
    /// V123 is skipped, as it is equal and not newer.
    /// </summary>
    [Theory]
    [InlineData(121500, new[] { typeof(V121), typeof(V123), typeof(V122) }, 23)]
    [InlineData(120000, new[] { typeof(V123), typeof(V121), typeof(V122) }, 123)]
    [InlineData(123000, new[] { typeof(V121), typeof(V122), typeof(V123) }, 0)]
    [InlineData(121500, new Type[0], 0)]
    public void Steps_newer_than_the_stored_major_version_run_in_ascending_order(int stored, Type[] steps, int money)
    {
        Store("DataSO_0.sdata", $"{{\"level\":6,\"money\":0,\"version\":{stored}}}");
        var data = App(130000);

        PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { data }, Template(steps));

        Assert.Equal((6, money), (data.level, data.money));
        var written = new DataSO();
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))), written);
        // The migrated amount must be in the file too, not only in the loaded asset.
        Assert.Equal(money, written.money);

        string[] applied = Logs.Infos.Where(l => l.StartsWith("[DBMigrationManager::migrate] Migrated to Version: ")).ToArray();
        // Each digit of the amount names one step, so 23 stands for V122 and V123. Zero means no
        // step ran and must become an empty text, or its digit would be taken for a step.
        string expectedSteps = money == 0 ? "" : money.ToString();
        // The logged lines are cut right after "Json: ", six characters, which leaves the changing
        // record text out of the comparison.
        Assert.Equal(expectedSteps.Select(d => $"[DBMigrationManager::migrate] Migrated to Version: 'V12{d}' Filename: 'DataSO' Json: ").ToArray(),
            applied.Select(l => l[..(l.IndexOf("Json: ") + 6)]).ToArray());
        Assert.Contains($"[DBMigrationManager::migrate] Original Data: '{{\"level\":6,\"money\":0,\"version\":{stored}}}'", Logs.Infos);
        Assert.Contains("[DBMigrationManager::release] Released.", Logs.Infos);
    }

    [Fact]
    public void A_step_named_with_letters_after_the_number_is_skipped_with_a_logged_parse_failure()
    {
        var manager = new GameObject("m").AddComponent<DBMigrationManager>();
        // The prefab must be in place before initialize, which builds the step list from it.
        manager._versionPrefab = Template(typeof(V121b), typeof(V122));

        manager.initialize(121000);

        Assert.Equal(new[] { typeof(V122) }, manager.versionMigrationList.Select(s => s.GetType()));
        Assert.Contains(Logs.Infos, l => l.Contains("'121B'"));
        // V121b would append a 9; the single 2 shows that V122 alone was applied.
        Assert.Contains("\"money\":2,", manager.migrate("{\"money\":0}", "DataSO"));
    }

    /// <summary>
    /// Longer numbers are cut from the right whatever their length, so 1234567 gives 123.
    /// </summary>
    [Theory]
    [InlineData(121500, 121)]
    [InlineData(100000, 100)]
    [InlineData(1234567, 123)]
    [InlineData(999, 999)]
    [InlineData(99, 99)] // fewer than three digits: the whole number
    [InlineData(5, 5)]
    public void Major_version_is_the_first_three_digits(int version, int major)
    {
        var manager = new GameObject("m").AddComponent<DBMigrationManager>();
        Assert.Equal(major, manager.bringThreeDigitsVersion(version));
    }

    [Fact]
    public void A_short_stored_version_still_migrates_and_loads()
    {
        // 42 is used whole as the major version. V121 is newer, so the money becomes 0 * 10 + 1 =
        // 1.
        Store("DataSO_0.sdata", "{\"level\":8,\"money\":0,\"version\":42}");
        var data = App(100000);

        PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { data }, Template(typeof(V121)));

        Assert.Equal((8, 1), (data.level, data.money));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_failing_step_or_missing_file_is_logged_and_leaves_the_file_unchanged()
    {
        var data = App(130000);
        var extra = new DataSO();
        Store("DataSO_0.sdata", "{\"level\":3,\"version\":121000}");
        byte[] before = File.ReadAllBytes(SaveFile("DataSO_0.sdata"));

        // The first record has a file but a step that throws; the second has no file at all. Both
        // errors must be logged, so the first failure may not end the loop.
        PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { data, extra }, Template(typeof(V124)));

        Assert.Equal(before, File.ReadAllBytes(SaveFile("DataSO_0.sdata")));
        Assert.Contains("[Database::migrateDB] Error: step V124 cannot read DataSO", Logs.Errors);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[Database::migrateDB] Error: ") && l.Contains("DataSO_1.sdata"));
        // The total counts the records handled, including the two that failed.
        Assert.Contains("[Database::migrateDB] Total 2 files are updated!", Logs.Infos);
        Assert.Equal(3, data.level);
    }

    [Fact]
    public void A_migration_interrupted_before_the_rename_leaves_the_old_file()
    {
        Store("DataSO_0.sdata", "{\"level\":3,\"money\":0,\"version\":121000}");
        byte[] before = File.ReadAllBytes(SaveFile("DataSO_0.sdata"));
        var data = App(130000);
        // The hook throws after the new content is prepared but before it takes the old file's
        // place, which imitates a crash at that point. It is static, so the finally block has to
        // clear it or later writes in other tests would fail as well.
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("power lost");
        try
        {
            PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { data }, Template(typeof(V122)));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal(before, File.ReadAllBytes(SaveFile("DataSO_0.sdata")));
        Assert.Contains("[Database::migrateDB] Error: power lost", Logs.Errors);
        Assert.Equal((3, 0), (data.level, data.money));
        // A single file in the folder means that no temporary file is left behind. The name "x"
        // only serves to find the folder.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SaveFile("x"))!));
    }
}
