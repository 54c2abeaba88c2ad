using Engine;
using Engine.Storage;

namespace VelmoLib;

/// <summary>
/// Keeps the player's persistent data: an ordered list of data assets, each stored as its JSON text in
/// one MS-NRBF string record under "savedata/{type}_{index}.sdata" in the data folder. When it is created
/// it compares the stored data version with the app's, migrates older files, and loads every file into
/// its asset (or resets and saves them all on a first installation). <see cref="saveGame"/> writes them.
///
/// Saves never lose what the player had: every file is written to a temporary file and renamed over the
/// old one; a damaged file is moved aside under a new name, its asset keeps its values, and the other
/// files still load. A file that exists but cannot be read (held by another program, a read error) is
/// tried again briefly; then its asset plays on with its shipped values and that file is not saved over
/// for the rest of the run.
/// </summary>
public class Database : SingletonDontDestroy<Database>
{
    public const string FolderName = "savedata";

    /// <summary>The persisted assets in their fixed order (set by the scene builder).</summary>
    public BaseScriptableObject[] _saveData = Array.Empty<BaseScriptableObject>();

    /// <summary>The migration runner (set by the scene builder).</summary>
    public IDatabaseMigrator? _migrationManager;

    /// <summary>Where the data version is kept (set by the scene builder); without one the files are never migrated.</summary>
    public IDataVersionReader? _versionReader;

    /// <summary>Files that exist but could not be read this run: never saved over until the next run.</summary>
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public IReadOnlyList<BaseScriptableObject> saveData => _saveData;

    /// <summary>The folder of the save files: the data folder followed by "/savedata/".</summary>
    public static string folderPath => DataFolder.Path + "/" + FolderName + "/";

    public static string fileName(BaseScriptableObject asset, int index) =>
        string.Format("{0}_{1}.sdata", asset.GetType().FullName, index);

    public static string filePath(BaseScriptableObject asset, int index) => folderPath + fileName(asset, index);

    protected override void onAwake()
    {
        if (versionCheck())
            migrateDB();
        Log.Info("[Database::Awake] Database is working on Device Mode.");
        loadGame();
    }

    /// <summary>The data version stored on the device, 0 when there is none or it cannot be read.</summary>
    public int getPreviousVersionNumber()
    {
        if (_versionReader is not { } reader || !holdsVersion(reader))
            return 0;
        BaseScriptableObject shipped = _saveData[reader.versionEntry];
        var fresh = (BaseScriptableObject)Activator.CreateInstance(shipped.GetType())!;
        string path = filePath(fresh, reader.versionEntry);
        if (!File.Exists(path))
            return reader.versionOf(fresh);
        try
        {
            byte[] bytes = SaveFileReader.ReadAllBytes(path);
            if (bytes.Length != 0)
            {
                string json = NrbfSerializer.DeserializeString(bytes);
                foreach (JsonFieldError error in DataAssetJson.Apply(json, fresh))
                    Log.Info("[Database::getPreviousVersionNumber] Error: " + error);
            }
            else
            {
                Log.Info("[Database::getPreviousVersionNumber] file.Length = 0 ");
            }
        }
        catch (Exception e)
        {
            Log.Info("[Database::getPreviousVersionNumber] Error: " + e.Message);
        }
        return reader.versionOf(fresh);
    }

    private bool holdsVersion(IDataVersionReader reader) =>
        reader.versionEntry >= 0 && reader.versionEntry < _saveData.Length && _saveData[reader.versionEntry] is not null;

    /// <summary>Whether the stored files are older than the app's data and must be migrated.</summary>
    public bool versionCheck()
    {
        int prev = getPreviousVersionNumber();
        if (prev <= 0)
        {
            Log.Info("[Database::versionCheck] First Installation.");
            return false;
        }
        int current = _versionReader!.versionOf(_saveData[_versionReader.versionEntry]);
        if (prev < current)
        {
            Log.Info(string.Format("[Database::versionCheck] UPDATE NEEDED! From Version 'v{0}' To Version: 'v{1}' ", prev, current));
            return true;
        }
        Log.Info(string.Format("[Database::versionCheck] Version: '{0}' Version(Major 3 Digits): '{1}'", current, current / 1000));
        return false;
    }

    /// <summary>Passes every stored file through the migrations and writes the result back.</summary>
    public void migrateDB()
    {
        Log.Info("[Database::migrateDB] Migration started.");
        if (_migrationManager is null)
        {
            Log.Error("[Database::migrateDB] Error: no migration manager is set; the files are loaded as they are.");
            return;
        }
        _migrationManager.initialize(getPreviousVersionNumber());
        for (int i = 0; i < _saveData.Length; i++)
        {
            BaseScriptableObject asset = _saveData[i];
            string folder = folderPath;
            string path = asset is null ? folder + "?" : filePath(asset, i);
            Log.Info("[Database::migrateDB] persistent data path: " + path);
            try
            {
                if (Directory.Exists(folder))
                {
                    string json = readString(path, asset);
                    json = _migrationManager.migrate(json, asset!.GetType().FullName!);
                    AtomicFile.WriteAllBytes(path, NrbfSerializer.SerializeString(json));
                }
                else
                {
                    Log.Info(string.Format("[Database::migrateDB] There is no such a directory at {0}", folder));
                }
            }
            catch (Exception e)
            {
                Log.Error("[Database::migrateDB] Error: " + e.Message);
            }
        }
        _migrationManager.release();
        Log.Info(string.Format("[Database::migrateDB] Total {0} files are updated!", _saveData.Length));
    }

    /// <summary>Loads every stored file into its asset; with nothing stored at all, resets and saves.</summary>
    public void loadGame()
    {
        Log.Info(string.Format("[Database::loadGame] SaveData.Length: {0}", _saveData.Length));
        int loaded = 0;
        for (int i = 0; i < _saveData.Length; i++)
        {
            BaseScriptableObject asset = _saveData[i];
            if (asset is null)
            {
                Log.Error($"[Database::loadGame] Error: save list entry {i} is empty.");
                continue;
            }
            string path = filePath(asset, i);
            if (!File.Exists(path))
                continue;
            Log.Info("[Database::loadGame] persistent data path: " + path);
            if (loadFile(asset, path))
                loaded += 1;
        }
        // a first installation writes every file; a file that could not be read is still the player's
        if (loaded == 0 && _unreadable.Count == 0)
        {
            Log.Info("[Database::loadGame] loadedFileNum = 0 reset() will be called");
            reset();
        }
        Log.Info("[Database::loadGame] Total files are loaded: " + loaded);
    }

    /// <summary>Writes every asset to its file; a failing file is logged and the others are still written.</summary>
    public void saveGame()
    {
        Log.Info(string.Format("[Database::saveGame] SaveData.Length: {0}", _saveData.Length));
        for (int i = 0; i < _saveData.Length; i++)
        {
            BaseScriptableObject asset = _saveData[i];
            string folder = folderPath;
            string path = asset is null ? folder + "?" : filePath(asset, i);
            Log.Info("[Database::saveGame] persistent data path: " + path);
            if (_unreadable.Contains(path))
            {
                Log.Warning($"[Database::saveGame] '{path}' could not be read at start, so it is not saved over during this run.");
                continue;
            }
            try
            {
                if (!Directory.Exists(folder))
                {
                    Log.Info(string.Format("[Database::saveGame] path '{0}' does not exist. Try to create...", folder));
                    Directory.CreateDirectory(folder);
                }
                string json = DataAssetJson.ToJson(asset ?? throw new InvalidOperationException($"save list entry {i} is empty"));
                Log.Info("[Database::saveGame] DATA: " + SaveFileReader.Excerpt(json));
                AtomicFile.WriteAllBytes(path, NrbfSerializer.SerializeString(json));
            }
            catch (Exception e)
            {
                Log.Error("[Database::saveGame] Error: " + e.Message);
            }
        }
        Log.Info(string.Format("[Database::saveGame] Total {0} files are saved.", _saveData.Length));
    }

    /// <summary>Every asset back to its defaults, then saved.</summary>
    public void reset()
    {
        foreach (BaseScriptableObject asset in _saveData)
            asset?.reset();
        saveGame();
    }

    /// <summary>
    /// Reads one file onto its asset. A file that does not read as a string record of JSON (or is too large
    /// to be a save) is moved aside and the asset keeps its values (false). A file that cannot be read at
    /// all stays as it is, is not saved over this run, and the asset keeps its values (false). Fields whose
    /// stored value has the wrong type keep their values, the others load, a copy of the file is kept
    /// aside and the repaired record is written in its place (true).
    /// </summary>
    private bool loadFile(BaseScriptableObject asset, string path)
    {
        string json;
        try
        {
            byte[] bytes = SaveFileReader.ReadAllBytes(path);
            json = NrbfSerializer.DeserializeString(bytes);
        }
        catch (InvalidDataException e)
        {
            keepAside(path, e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable.Add(path);
            Log.Error($"[Database::loadGame] Error: '{path}' cannot be read: {e.Message}. Its data plays on with the shipped values and the file is not saved over during this run.");
            return false;
        }

        Log.Info("[Database::loadGame] DATA: " + SaveFileReader.Excerpt(json));
        IReadOnlyList<JsonFieldError> errors;
        try
        {
            errors = DataAssetJson.Apply(json, asset);
        }
        catch (InvalidDataException e)
        {
            keepAside(path, e.Message);
            return false;
        }
        if (errors.Count > 0)
            Log.Error($"[Database::loadGame] Error: '{path}': {string.Join("; ", errors)}. These fields keep their values; {repair(asset, path)}.");
        return true;
    }

    /// <summary>Keeps one copy of a partly readable file, then writes the asset (what loaded, plus kept values) over it.</summary>
    private static string repair(BaseScriptableObject asset, string path)
    {
        string copy;
        try
        {
            copy = AtomicFile.CopyAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file could not be copied aside, so it stays as it is: " + e.Message;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, NrbfSerializer.SerializeString(DataAssetJson.ToJson(asset)));
            return $"a copy of the file is kept as '{copy}' and the file is repaired";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"a copy of the file is kept as '{copy}'; the repaired file could not be written: {e.Message}";
        }
    }

    private static void keepAside(string path, string reason)
    {
        string where;
        try
        {
            where = $"the file is kept as '{AtomicFile.KeepAside(path)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = "the file could not be moved aside: " + e.Message;
        }
        Log.Error($"[Database::loadGame] Error: '{path}' cannot be loaded: {reason}. Its data keeps its values; {where}.");
    }

    private static string readString(string path, BaseScriptableObject? asset)
    {
        if (asset is null)
            throw new InvalidOperationException("the save list entry is empty");
        byte[] bytes = SaveFileReader.ReadAllBytes(path);
        try
        {
            return NrbfSerializer.DeserializeString(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"'{path}' cannot be read: {e.Message}", e);
        }
    }

}
