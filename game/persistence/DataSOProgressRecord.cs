using VelmoLib;

/// <summary>The progress record as the scene manager sees it: the level and the launch time stamps.</summary>
public sealed class DataSOProgressRecord(DataSO data) : IProgressRecord
{
    public int level => data.level;

    public long firstLaunchTime
    {
        get => data.firstLaunchTime;
        set => data.firstLaunchTime = value;
    }

    public long initialPlayTime
    {
        get => data.initialPlayTime;
        set => data.initialPlayTime = value;
    }
}
