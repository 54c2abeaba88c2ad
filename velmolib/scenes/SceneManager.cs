using System.Collections;
using System.Globalization;
using Engine;
using VelmoLib.Utility;

namespace VelmoLib;

/// <summary>
/// Loads scenes in the background behind a screen transition and lives for the whole run: it covers the
/// screen (<see cref="TransitionAgent"/>), lets the engine build the next scene once covered, reports the
/// load's progress on the bus every 0.1 s of game time ("SceneLoadingProgress", 0..1) and uncovers the
/// screen when the load is done. One load at a time: a request during a load is dropped. At start-up it
/// stamps the launch times into the progress record and sends a player on level 1 straight into the game.
/// It also keeps the names of the scenes loaded on top of the current one.
/// </summary>
public sealed class SceneManager : SingletonDontDestroy<SceneManager>
{
    public static readonly EventKey<float> SCENE_LOADING_PROGRESS = new("SceneLoadingProgress");
    public static readonly EventKey<SceneLoadOperation> SCENE_LOADING_COMPLETE = new("SceneLoadingComplete");

    public bool playedAtLeastOneLevel;

    /// <summary>The progress record's launch stamps and level (the scene data sets it).</summary>
    public IProgressRecord? _dataSO;

    public TransitionAgent? _transitionAgent;

    private SceneLoadOperation? _sceneOperation;
    private ActiveScene _currentScene;
    private ActiveScene _prevScene;
    private float _sceneTotalLoadTime;
    private readonly List<string> _loadedAdditiveScenes = new();
    private int _sceneCount;
    private int _sceneCountInBuildSettings;

    public ActiveScene currentScene => _currentScene;

    public ActiveScene prevScene => _prevScene;

    /// <summary>The load in progress (until the screen was uncovered after it), or null.</summary>
    public SceneLoadOperation? sceneOperation => _sceneOperation;

    /// <summary>The last load's duration in seconds of real time, transition-in included.</summary>
    public float sceneTotalLoadTime => _sceneTotalLoadTime;

    public IReadOnlyList<string> loadedAdditiveScenes => _loadedAdditiveScenes;

    protected override void OnEnable()
    {
        Scenes.SceneLoaded += onSceneLoaded;
        Scenes.ActiveSceneChanged += onActiveSceneChanged;
    }

    protected override void OnDisable()
    {
        Scenes.SceneLoaded -= onSceneLoaded;
        Scenes.ActiveSceneChanged -= onActiveSceneChanged;
    }

    protected override void Start()
    {
        if (_dataSO is not null)
        {
            if (_dataSO.firstLaunchTime == 0) _dataSO.firstLaunchTime = Utils.timestamp();
            _dataSO.initialPlayTime = Utils.timestamp();
        }
        initialSceneOperations();
    }

    private void initialSceneOperations()
    {
        if (_dataSO is not null && _dataSO.level == 1)
        {
            loadSceneAsync(SceneNames.Game, DefaultTransition.defaultTransition);
            _currentScene = new ActiveScene(SceneNames.Game, DefaultTransition.defaultTransition);
        }
        else
        {
            _currentScene = new ActiveScene(SceneNames.Menu, DefaultTransition.defaultTransition);
        }
        _sceneCount = Scenes.Loaded.Count;
        _sceneCountInBuildSettings = Scenes.RegisteredNames.Count;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::initialSceneOperations] Scene count: {0}, Scene count in BuildSettings: {1}", _sceneCount, _sceneCountInBuildSettings));
    }

    public void pushScene(string sceneName, bool loadAsync) => loadSceneAsync(sceneName, DefaultTransition.defaultTransition);

    public void pushScene(string sceneName, ISceneTransition transition, bool loadAsync) => loadSceneAsync(sceneName, transition);

    public void loadSceneAsync(string sceneName, ISceneTransition transition)
    {
        if (!Scenes.IsRegistered(sceneName))
        {
            Log.Error($"[SceneManager::loadSceneAsync] There is no scene named '{sceneName}'. The request is dropped.");
            return;
        }
        if (sceneName == SceneNames.Game && !playedAtLeastOneLevel) playedAtLeastOneLevel = true;
        destroyAdditiveScenes();
        if (_sceneOperation is not null)
        {
            Log.Info("[SceneManager::loadSceneAsync] There is an active scene operation. Cannot execute operations concurrently.");
            return;
        }
        _sceneTotalLoadTime = Time.RealTime;
        _prevScene = _currentScene;
        _currentScene = new ActiveScene(sceneName, transition);
        var operation = Scenes.LoadAsync(sceneName, additive: false, allowSceneActivation: false);
        _sceneOperation = operation;
        var agent = _transitionAgent ?? TransitionAgent.instance!;
        agent.transitionIn(transition, () =>
        {
            operation.AllowSceneActivation = true;
            this.addListener(SCENE_LOADING_COMPLETE, onSceneLoadingComplete);
            StartCoroutine(sceneLoading(operation));
        });
    }

    private IEnumerator sceneLoading(SceneLoadOperation operation)
    {
        float current = 0f;
        bool running = true;
        while (running)
        {
            this.dispatchEvent(SCENE_LOADING_PROGRESS, current);
            yield return new WaitForSeconds(0.1f);
            float progress = operation.Progress;
            if (progress >= 1f && operation.IsDone) running = false;
            if (progress != current)
            {
                Log.Info("[SceneManager::sceneLoading] Loading progess: " + (progress * 100f).ToString(CultureInfo.InvariantCulture) + "%");
                current = progress;
            }
            yield return null;
        }
        this.dispatchEvent(SCENE_LOADING_COMPLETE, operation, localPropagation: true);
    }

    private void onSceneLoadingComplete(object sender, Event<SceneLoadOperation> e)
    {
        _sceneTotalLoadTime = Time.RealTime - _sceneTotalLoadTime;
        this.dispatchEvent(SCENE_LOADING_PROGRESS, 1f);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::onSceneLoadingComplete] Scenename: {0} Load Cost: {1}sec. ", _currentScene.sceneName, _sceneTotalLoadTime));
        var agent = _transitionAgent ?? TransitionAgent.instance!;
        agent.transitionOut(_currentScene.transition ?? DefaultTransition.defaultTransition, () => _sceneOperation = null);
        this.removeListener(SCENE_LOADING_COMPLETE, onSceneLoadingComplete);
    }

    public void addScene(string sceneName) => loadAdditiveScene(sceneName, false);

    /// <summary>Loads a scene on top of the loaded ones; it becomes the active scene when loaded. The flag is not used.</summary>
    public void loadAdditiveScene(string sceneName, bool allowSceneActivation)
    {
        if (_loadedAdditiveScenes.Contains(sceneName))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::loadAdditiveScene] Scene: {0} already loaded.", sceneName));
            return;
        }
        if (!Scenes.IsRegistered(sceneName))
        {
            Log.Error($"[SceneManager::loadAdditiveScene] There is no scene named '{sceneName}'. The request is dropped.");
            return;
        }
        var operation = Scenes.LoadAsync(sceneName, additive: true);
        operation.Completed += op =>
        {
            if (op.Scene is { IsLoaded: true } scene) Scenes.SetActive(scene);
        };
        _loadedAdditiveScenes.Add(sceneName);
    }

    /// <summary>Unloads the named additive scene, or the last one for "". A name not in the list is an out-of-range error.</summary>
    public void unloadAdditiveScene(string sceneName)
    {
        string name;
        if (sceneName.Length == 0)
        {
            if (_loadedAdditiveScenes.Count == 0)
                throw new ArgumentOutOfRangeException(nameof(sceneName), "[SceneManager::unloadAdditiveScene] There is no additive scene to unload.");
            name = _loadedAdditiveScenes[^1];
            _loadedAdditiveScenes.RemoveAt(_loadedAdditiveScenes.Count - 1);
        }
        else
        {
            int index = _loadedAdditiveScenes.IndexOf(sceneName);
            if (index < 0)
                throw new ArgumentOutOfRangeException(nameof(sceneName), $"[SceneManager::unloadAdditiveScene] Scene: {sceneName} is not loaded on top.");
            name = sceneName;
            _loadedAdditiveScenes.RemoveAt(index);
        }
        Scenes.UnloadAsync(name);
    }

    /// <summary>Starts unloading every scene in the list, in order; the list itself stays as it is.</summary>
    public void destroyAdditiveScenes()
    {
        foreach (var name in _loadedAdditiveScenes) Scenes.UnloadAsync(name);
    }

    private void onSceneLoaded(Scene scene, bool additive) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::OnSceneLoaded] {0}, Mode: {1}", scene.Name, additive ? "Additive" : "Single"));

    private void onActiveSceneChanged(Scene? current, Scene next) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneManager::onActiveSceneChanged] Current: {0}, Next: {1}", current?.Name ?? "", next.Name));
}
