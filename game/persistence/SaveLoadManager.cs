using Engine;
using Engine.Storage;
using VelmoLib;
using VelmoLib.GenericEvents;

/// <summary>
/// The library's single-file save: one <see cref="SaveGameData"/> record in "save.dat" in the data folder,
/// updated from the generic game events and written after most changes. Writes are atomic; a damaged
/// file is moved aside and a new record is started. A file that exists but cannot be read (held by another
/// program, a read error) is tried again briefly; then the run plays on a new record in memory and never
/// saves over that file.
/// </summary>
public class SaveLoadManager : SingletonDontDestroy<SaveLoadManager>
{
    public const string FileName = "save.dat";

    /// <summary>The record in memory.</summary>
    public SaveGameData? data;

    /// <summary>Set when the file exists but could not be read: the run must not save over it.</summary>
    private bool _keepFile;

    /// <summary>Its own creation step: listen to the game events (never removed), then load.</summary>
    protected override void Awake()
    {
        this.addListener(LevelCompleteEvent.Key, onLevelComplete);
        this.addListener(LevelFailedEvent.Key, onLevelFailed);
        this.addListener(GoldGainedEvent.Key, onGoldGained);
        this.addListener(MasterVolumeChanged.Key, onMasterVolumeChanged);
        this.addListener(EffectsVolumeChanged.Key, onEffectsVolumeChanged);
        this.addListener(MusicVolumeChanged.Key, onMusicVolumeChanged);
        loadFile();
    }

    public string getPath() => DataFolder.Path + "/" + FileName;

    public void loadFile()
    {
        string path = getPath();
        bool loaded = false;
        _keepFile = false;
        if (File.Exists(path))
        {
            try
            {
                var record = new SaveGameData();
                NrbfSerializer.PopulateObject(SaveFileReader.ReadAllBytes(path), record);
                record.checkErrors();
                data = record;
                loaded = true;
            }
            catch (InvalidDataException e)
            {
                string where;
                try
                {
                    where = $"the file is kept as '{AtomicFile.KeepAside(path)}'";
                }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                {
                    where = "the file could not be moved aside: " + moveError.Message;
                }
                Log.Error($"[SaveLoadManager::loadFile] Error: '{path}' cannot be loaded: {e.Message}; {where}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _keepFile = true;
                Log.Error($"[SaveLoadManager::loadFile] Error: '{path}' cannot be read: {e.Message}. The game plays on a new record and does not save over the file during this run.");
            }
        }
        if (!loaded)
        {
            Log.Warning("     -----     Generating new save file     -----     ");
            data = new SaveGameData();
            data.init();
            saveToFile();
        }
        Log.Warning("     -----     Load complete     -----     ");
        Log.Warning(data!.ToString());
        this.dispatchEvent(new LoadCompleteEvent(), false);
    }

    public void saveToFile()
    {
        Log.Info("     -----     Saving     -----     ");
        if (data is null)
            return;
        if (_keepFile)
        {
            Log.Warning($"[SaveLoadManager::saveToFile] '{getPath()}' could not be read at start, so it is not saved over during this run.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(getPath(), NrbfSerializer.SerializeObject(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveLoadManager::saveToFile] Error: '{getPath()}' cannot be written: {e.Message}");
        }
    }

    public float getMusicVolume() => data!.musicVolume;

    public float getEffectsVolume() => data!.effectsVolume;

    public float getMasterVolume() => data!.masterVolume;

    public float getGold() => data!.goldCount;

    public int getCurrentLevel() => data!.currentLevel;

    public float getMaxScore() => data!.maxScore;

    public List<string> getCollection() => data!.collection;

    public string? getSelectedSkin() => data!.selectedSkin;

    public void addCollection(string itemName)
    {
        data!.collection.Add(itemName);
        saveToFile();
    }

    public void setSelectedSkin(string skinName)
    {
        data!.selectedSkin = skinName;
        saveToFile();
    }

    public void forceSetLevel(int level)
    {
        data!.currentLevel = level;
        saveToFile();
    }

    /// <summary>A fresh record with the defaults (the device language is not taken), saved at once.</summary>
    public void resetSave()
    {
        data = new SaveGameData();
        saveToFile();
    }

    private void onLevelComplete(object sender, Event<int> e)
    {
        data!.currentLevel = e.data + 1;
        data.totalGameCount += 1;
        saveToFile();
    }

    private void onLevelFailed(object sender, Event<int> e)
    {
        data!.totalGameCount += 1;
        saveToFile();
    }

    private void onGoldGained(object sender, Event<int> e)
    {
        data!.goldCount += e.data;
    }

    private void onMasterVolumeChanged(object sender, Event<int> e)
    {
        data!.masterVolume = e.data;
        saveToFile();
    }

    private void onEffectsVolumeChanged(object sender, Event<int> e)
    {
        data!.effectsVolume = e.data;
        saveToFile();
    }

    private void onMusicVolumeChanged(object sender, Event<int> e)
    {
        data!.musicVolume = e.data;
        saveToFile();
    }
}
