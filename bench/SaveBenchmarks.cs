using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Storage;
using VelmoLib;

/// <summary>
/// Writing and reading the game's save list (the progress record) through the save database, on the
/// main thread as at the end of a level: JSON, the MS-NRBF record, a temporary file flushed to the disk
/// and renamed over the old one; and reading it back onto the asset.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private Database _database = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "jelly-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(_folder);
        _database = PersistenceSetup.addDatabase(Scenes.ActiveScene, PersistenceSetup.shippedSaveList());
        if (PersistenceSetup.dataSO.version == 0)
            throw new InvalidOperationException("the shipped progress record was not found under " + Assets.Root);
        PersistenceSetup.dataSO.level = 42;
        _database.saveGame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Override(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void saveGame() => _database.saveGame();

    [Benchmark]
    public void loadGame() => _database.loadGame();
}
