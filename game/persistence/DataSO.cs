using Engine;
using VelmoLib;

/// <summary>
/// The player's progress record, stored by <see cref="Database"/> as the first save file
/// (DataSO_0.sdata). The public fields, in this order, are the stored JSON. A new object has every field
/// zero or false; the values the game ships with come from its data asset (assets/data/DataSO.json).
/// </summary>
public class DataSO : BaseScriptableObject
{
    /// <summary>The level the player is on, counted from 1.</summary>
    public int level;

    /// <summary>The player's money (developer tools only).</summary>
    public int money;

    /// <summary>The data version that wrote the record.</summary>
    public int version;

    /// <summary>Unix seconds of the first launch; 0 = not recorded yet.</summary>
    public long firstLaunchTime;

    /// <summary>Unix seconds of the current launch.</summary>
    public long initialPlayTime;

    public bool disableAds;

    public bool disableHaptic;

    /// <summary>Sound switched on.</summary>
    public bool sound;

    public override void reset()
    {
        level = 1;
        money = 0;
        firstLaunchTime = 0;
        initialPlayTime = 0;
        disableAds = false;
        disableHaptic = false;
        sound = true;
        Log.Info("[DataSO::reset]");
    }
}
