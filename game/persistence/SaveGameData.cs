using Engine;

/// <summary>The record of the single-file save (save.dat). Its fields, in this order, are the stored members.</summary>
[Serializable]
public class SaveGameData
{
    public int currentLevel = 1;
    public int totalGameCount = 0;
    public float goldCount = 0;
    public string selectedLanguage = "EN";
    public int masterVolume = 100;
    public int musicVolume = 100;
    public int effectsVolume = 100;
    public float maxScore = 0;
    public List<string> collection = new();
    public string? selectedSkin;

    /// <summary>A new save takes the device's language.</summary>
    public void init()
    {
        selectedLanguage = DeviceLanguage.Name;
    }

    public void checkErrors()
    {
        collection ??= new List<string>();
        if (currentLevel <= 0)
            currentLevel = 1;
    }

    public override string ToString() => $"Last level: {currentLevel}, totalGameCount: {totalGameCount}";
}
