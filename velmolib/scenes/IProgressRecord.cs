namespace VelmoLib;

/// <summary>What the scene manager reads and stamps in the game's progress record: the level and the launch times.</summary>
public interface IProgressRecord
{
    int level { get; }

    long firstLaunchTime { get; set; }

    long initialPlayTime { get; set; }
}
