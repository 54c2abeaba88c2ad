using System.Numerics;
using Engine;
using VelmoLib;

/// <summary>
/// Builds a level from its data: discards the previous level's container, hands the level to every
/// mechanic, places the jelly above the plate and announces the level.
/// </summary>
public class LevelLoader : BaseSingleton<LevelLoader>
{
    public List<BaseMechanic> _mechanics = new();
    public Transform? _jellyMesh;
    public float _jellyStartY = 5f;

    public LevelDataSO? currentLevelData { get; private set; }

    private GameObject? _currentLevelParent;

    /// <summary>The container of the level being played.</summary>
    public GameObject? currentLevelParent => _currentLevelParent;

    public void loadCurrentLevel()
    {
        var data = GameDataManager.instance!;
        loadLevel(data.getCurrentLevel(), data.currentLevelIndex);
    }

    public void loadLevel(LevelDataSO levelData, int levelIndex)
    {
        disposeCurrentLevel();
        _currentLevelParent = new GameObject("Level" + levelIndex);
        _currentLevelParent.Transform.SetParent(Transform, false);
        currentLevelData = levelData;
        foreach (var m in _mechanics) m.init(levelData);
        if (_jellyMesh != null) _jellyMesh.Position = new Vector3(0, _jellyStartY, 0);
        dropJelly();
    }

    public void disposeCurrentLevel()
    {
        if (_currentLevelParent != null) EngineObject.DestroyImmediate(_currentLevelParent);
        _currentLevelParent = null;
    }

    public void dropJelly()
    {
        this.dispatchEvent(new Event<int>(Events.LEVEL_LOADED, GameDataManager.instance!.currentLevelIndex), false);
    }
}
