using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// Builds a level from its data: discards the previous level's container, hands the level to every
/// mechanic, drops the jelly from above onto the plate (a free fall that ends in a wobble and a sound),
/// sets the sky, ground and camera, and announces the level. Every frame it feeds the dye simulation's
/// colours to the jelly's material.
/// </summary>
public class LevelLoader : BaseSingleton<LevelLoader>
{
    /// <summary>The mechanics handed each level, in play order: in a scene the very list its sequencer runs.</summary>
    public List<BaseMechanic> _mechanics = new();
    public JellyInjectionSim? _injectionSim;
    public MeshRenderer? _ground;
    public Transform? _defaultCameraPos;
    public MeshRenderer? _jellyMesh;
    public ElasticMesh? _elasticMesh;
    public float _jellyStartY = 6f;
    public float _jellyDropWiggleUpStrength = 1f;
    public float _jellyDropWiggleAroundStrength = 1f;
    public float _jellyDropAnimationDelay;

    private GameObject? _currentLevelParent;

    public LevelDataSO? currentLevelData { get; private set; }

    public ElasticMesh? elasticMesh => _elasticMesh;

    /// <summary>The container of the level being played.</summary>
    public GameObject? currentLevelParent => _currentLevelParent;

    private bool _prepareNext;

    protected override void OnEnable() => this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);

    protected override void OnDisable() => this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);

    // the level is done and the progress moves on as the completion is heard: the next level is known
    // once every listener has heard it, at the next update
    private void onLevelComplete(object sender, Event<int> e) => _prepareNext = true;

    /// <summary>
    /// Has every mechanic make ahead what its <see cref="BaseMechanic.init"/> for this level will take over,
    /// so the press that starts it only switches over.
    /// </summary>
    public void prepareLevel(LevelDataSO levelData)
    {
        foreach (var m in _mechanics) m.prepare(levelData);
    }

    public void loadCurrentLevel()
    {
        var data = GameDataManager.instance!;
        loadLevel(data.getCurrentLevel(), data.currentLevelIndex);
    }

    public void loadLevel(LevelDataSO levelData, int levelIndex)
    {
        disposeCurrentLevel();
        _currentLevelParent = new GameObject("Level" + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _currentLevelParent.Transform.SetParent(Transform, false);
        currentLevelData = levelData;
        foreach (var m in _mechanics) m.init(levelData);
        if (_jellyMesh != null) _jellyMesh.Transform.Position = new Vector3(0, _jellyStartY, 0);
        dropJelly();
        // on the scheduler's next tick, not now
        Tweens.DelayedCall(0f, () => clearDye(levelData.initialJellyColor), ignoreTimeScale: true);
        RenderSettings.Skybox = levelData.skyboxMaterial;
        if (_ground != null) _ground.SharedMaterial = levelData.groundMaterial;
        var camera = Camera.Main;
        if (camera != null && _defaultCameraPos != null)
        {
            camera.Transform.Position = _defaultCameraPos.Position;
            camera.Transform.EulerAngles = _defaultCameraPos.EulerAngles;
        }
    }

    private void clearDye(Color color)
    {
        if (_injectionSim != null) _injectionSim.clearColor(color);
    }

    /// <summary>The jelly shows the dye simulation's latest colours.</summary>
    protected override void Update()
    {
        if (_prepareNext && GameDataManager.instance is { } data)
        {
            _prepareNext = false;
            prepareLevel(data.getCurrentLevel());
        }
        if (_jellyMesh == null || _injectionSim == null) return;
        var dye = _injectionSim.density?.Get();
        var material = _jellyMesh.SharedMaterial;
        if (dye is not null && material is not null) material.SetTexture("_BaseMap", dye);
    }

    public void disposeCurrentLevel()
    {
        if (_currentLevelParent != null) EngineObject.DestroyImmediate(_currentLevelParent);
        _currentLevelParent = null;
    }

    /// <summary>The seconds a body needs to fall from the start height at rest, under the physics gravity.</summary>
    public float fallTime() => MathF.Sqrt(-2f * _jellyStartY / Physics.Gravity.Y);

    public void dropJelly()
    {
        if (_jellyMesh != null)
        {
            _jellyMesh.Transform.DOMove(Vector3.Zero, fallTime())
                .SetEase(Ease.InQuad)
                .SetDelay(_jellyDropAnimationDelay)
                .OnComplete(onJellyLanded);
        }
        this.dispatchEvent(Events.LEVEL_LOADED, GameDataManager.instance!.currentLevelIndex, false);
    }

    private void onJellyLanded()
    {
        if (_elasticMesh != null) _elasticMesh.dropEffect(_jellyDropWiggleUpStrength, _jellyDropWiggleAroundStrength);
        var audio = JellyAudioManager.instance;
        if (audio != null) audio.dropToGroundEffect();
    }
}
