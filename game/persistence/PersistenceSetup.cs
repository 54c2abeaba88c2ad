using Engine;
using Engine.Storage;
using VelmoLib;

/// <summary>
/// How a scene builder wires the save system, as the designers wire it in the first scene: the shipped
/// progress record (one shared asset for the whole run), the migration runner, the <see cref="Database"/>
/// with its save list, and the <see cref="GameDataManager"/> over the level list.
/// </summary>
public static class PersistenceSetup
{
    /// <summary>The shipped progress record's file in the assets' data folder.</summary>
    public const string ShippedDataSOFile = "DataSO.json";

    private static DataSO? _dataSO;

    static PersistenceSetup()
    {
        World.Resetting += () => _dataSO = null;
    }

    /// <summary>
    /// The progress record asset of this run, with its shipped values (assets/data/DataSO.json) until the
    /// database loads the player's file onto it. The same object is returned every time.
    /// </summary>
    public static DataSO dataSO => _dataSO ??= loadShippedDataSO(Assets.PathOf("data", ShippedDataSOFile));

    /// <summary>The save list of the game, in its fixed order: the progress record only.</summary>
    public static BaseScriptableObject[] shippedSaveList() => new BaseScriptableObject[] { dataSO };

    /// <summary>
    /// A progress record with the values of the given asset file. If the file is missing or broken the
    /// error is logged and the record keeps the defaults of <see cref="DataSO.reset"/> (data version 0).
    /// </summary>
    public static DataSO loadShippedDataSO(string path)
    {
        var data = new DataSO();
        try
        {
            foreach (JsonFieldError error in DataAssetJson.Apply(File.ReadAllText(path), data))
                Log.Error($"[PersistenceSetup::loadShippedDataSO] Error: '{path}' {error}; the field keeps its default.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"[PersistenceSetup::loadShippedDataSO] Error: '{path}' cannot be loaded: {e.Message}. The progress record starts from its defaults.");
            data.reset();
        }
        return data;
    }

    /// <summary>
    /// Adds the migration runner and the database to the scene. The database does its whole start-up at
    /// once (version check, migration, load or first save). If a database already lives (it survives
    /// scene loads), that one is returned and nothing is added.
    /// </summary>
    public static Database addDatabase(Scene scene, BaseScriptableObject[] saveData, Prefab? migrationSteps = null)
    {
        var existing = EngineObject.FindFirstObjectByType<Database>();
        if (existing is not null && EngineObject.IsAlive(existing))
            return existing;

        var migrationObject = new GameObject("DBMigrationManager", scene);
        var migrations = migrationObject.AddComponent<DBMigrationManager>();
        migrations._versionPrefab = migrationSteps;

        // Built inactive so that its fields are set before it wakes, as scene data would have them.
        var databaseObject = new GameObject("Database", scene);
        databaseObject.SetActive(false);
        var database = databaseObject.AddComponent<Database>();
        database._saveData = saveData;
        database._migrationManager = migrations;
        int progressEntry = Array.FindIndex(saveData, asset => asset is DataSO);
        database._versionReader = progressEntry >= 0 ? new DataSOVersionReader(progressEntry) : null;
        databaseObject.SetActive(true);
        return database;
    }

    /// <summary>
    /// Adds the level-choosing manager over the given levels, reading and advancing <paramref name="data"/>
    /// (the database's progress record unless told otherwise). The level list may be filled later.
    /// </summary>
    public static GameDataManager addGameDataManager(Scene scene, IEnumerable<LevelDataSO> levels, DataSO? data = null)
    {
        var go = new GameObject("GameDataManager", scene);
        go.SetActive(false);
        var manager = go.AddComponent<GameDataManager>();
        manager._data = data ?? dataSO;
        manager._levels = new List<LevelDataSO>(levels);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The first scene's save wiring in one call: the database over the shipped save list (which loads
    /// or, on a first start, writes savedata/DataSO_0.sdata) and the level-choosing manager.
    /// </summary>
    public static GameDataManager addTo(Scene scene, IEnumerable<LevelDataSO> levels)
    {
        addDatabase(scene, shippedSaveList());
        return addGameDataManager(scene, levels);
    }
}
