/*
 * Tests how the stored one-based level number becomes a level asset, and how completing a level
 * advances and saves that number. PersistenceSetup adds the manager to the active scene, either
 * around a DataSO made by the test or with the shared PersistenceSetup.dataSO. Events are then
 * dispatched from a throwaway behaviour, and the results are read from the manager, the data
 * object and the DataSO_0.sdata file.
 */
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Persistence;

public class GameDataManagerTests : DataFolderTest
{
    /// <summary>
    /// Empty on purpose: the test only needs some behaviour to dispatch the event from.
    /// </summary>
    private sealed class Sequencer : Behaviour
    {
    }

    private static List<LevelDataSO> Levels(int count) =>
        Enumerable.Range(0, count).Select(i => new LevelDataSO { name = "level " + i }).ToList();

    /// <summary>
    /// The index is the stored level minus one, held at 0 or above, and the asset is that index
    /// modulo the list's length: stored 23 of 10 gives index 22 and asset 2, while -5 gives 0 and
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0, 0)]
    [InlineData(11, 10, 10, 0)]
    [InlineData(23, 10, 22, 2)]
    [InlineData(10, 10, 9, 9)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(-5, 3, 0, 0)]
    [InlineData(4, 1, 3, 0)]
    public void Stored_level_chooses_the_level_asset_and_starts_over_after_the_last(int stored, int count, int index, int asset)
    {
        List<LevelDataSO> levels = Levels(count);
        var data = new DataSO { level = stored };
        GameDataManager manager = PersistenceSetup.addGameDataManager(Scenes.ActiveScene, levels, data);

        Assert.Equal(index, manager.currentLevelIndex);
        Assert.Same(levels[asset], manager.getCurrentLevel());
        Assert.Same(manager, GameDataManager.instance);
    }

    /// <summary>
    /// Adding the manager with no levels succeeds; only asking for the current level throws.
    /// </summary>
    [Fact]
    public void An_empty_level_list_has_no_current_level()
    {
        GameDataManager manager = PersistenceSetup.addGameDataManager(Scenes.ActiveScene, Levels(0), new DataSO { level = 1 });
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.getCurrentLevel());
    }

    [Fact]
    public void Completing_a_level_stores_the_next_level_and_saves_at_once()
    {
        GameDataManager manager = PersistenceSetup.addTo(Scenes.ActiveScene, Levels(3));
        DataSO data = PersistenceSetup.dataSO;
        data.level = 5;
        var sequencer = new GameObject("LevelManager").AddComponent<Sequencer>();
        // The event carries the zero-based index of the level just finished, so it is read before
        // the dispatch moves it on: level 5 gives 4.
        int payload = manager.currentLevelIndex;
        Logs.Clear();

        sequencer.dispatchEvent(Events.LEVEL_COMPLETE, payload, false);

        Assert.Equal(4, payload);
        // Level 6 has index 5, and 5 modulo 3 levels is asset 2.
        Assert.Equal((6, 5, 2), (data.level, manager.currentLevelIndex, manager.levels.IndexOf(manager.getCurrentLevel())));
        var stored = new DataSO();
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))), stored);
        Assert.Equal(6, stored.level);
        Assert.Contains("[Database::saveGame] Total 1 files are saved.", Logs.Infos);

        // A disabled manager must ignore the event, so the level stays 6.
        manager.Enabled = false;
        sequencer.dispatchEvent(Events.LEVEL_COMPLETE, 5, false);
        Assert.Equal(6, data.level);
    }

    [Fact]
    public void The_first_scene_wiring_writes_the_progress_file_once_and_loads_it_on_the_next_run()
    {
        PersistenceSetup.addTo(Scenes.ActiveScene, Levels(2));
        Frames(3);
        byte[] written = File.ReadAllBytes(SaveFile("DataSO_0.sdata"));
        Assert.Contains("\"level\":1,", NrbfSerializer.DeserializeString(written));

        // The reset drops the first run's objects but leaves the file, so the second setup has
        // something to load.
        World.Reset();
        Logs.Clear();
        PersistenceSetup.addTo(Scenes.ActiveScene, Levels(2));
        Frames(3);

        Assert.Contains("[Database::loadGame] Total files are loaded: 1", Logs.Infos);
        Assert.Equal(written, File.ReadAllBytes(SaveFile("DataSO_0.sdata")));
        Assert.Empty(Logs.Errors);
    }
}
