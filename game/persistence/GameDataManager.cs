using Engine;
using VelmoLib;

/// <summary>
/// Maps the stored level number onto the list of level assets: which level the loader builds, and one
/// level further (saved at once) each time a level is completed. After the last asset the list starts
/// over while the stored number keeps counting.
/// </summary>
public class GameDataManager : BaseSingleton<GameDataManager>
{
    /// <summary>The progress record; the same asset the database stores first (set by the scene builder).</summary>
    public DataSO? _data;

    /// <summary>Every level of the game in play order (filled by the scene builder).</summary>
    public List<LevelDataSO> _levels = new();

    public List<LevelDataSO> levels => _levels;

    /// <summary>The 0-based level index, not wrapped: the payload of the level events and the loader's index.</summary>
    public int currentLevelIndex => Math.Max(0, data.level - 1);

    public LevelDataSO getCurrentLevel()
    {
        if (_levels.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(levels), "[GameDataManager::getCurrentLevel] The level list is empty.");
        return _levels[currentLevelIndex % _levels.Count];
    }

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    private void onLevelComplete(object sender, Event<int> e)
    {
        data.level += 1;
        Database.instance!.saveGame();
    }

    private DataSO data => _data ?? throw new InvalidOperationException("[GameDataManager] No progress record is set.");
}
