namespace Engine;

/// <summary>
/// The scenes the engine knows: builders registered by name (the "scene data" of this game is code that
/// builds scene objects), the loaded scenes, the active scene that new objects go to, and the scene of
/// objects that survive scene loads.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new();
    private static readonly Dictionary<string, Action<ScenePreload>> _preloads = new();
    private static readonly List<SceneLoadOperation> _loads = new();
    private static readonly List<Scene> _pendingUnloads = new();
    private static SceneLoadOperation? _building;
    private static readonly Dictionary<string, SceneLoadOperation> _prefetched = new();
    private static readonly List<Scene> _loaded = new();
    private static Scene? _active;
    private static Scene? _persistent;
    private static int _nextHandle = 1;

    /// <summary>Raised after a scene was loaded and built (scene, additive).</summary>
    public static event Action<Scene, bool>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when another scene became the active one (previous, may be null; next).</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Registers a scene's builder and, optionally, what it reads before it is built (see
    /// <see cref="ScenePreload"/>); registering a name again replaces both.
    /// </summary>
    public static void Register(string name, Action<Scene> builder, Action<ScenePreload>? preload = null)
    {
        _builders[name] = builder;
        if (preload is null) _preloads.Remove(name);
        else _preloads[name] = preload;
    }

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    public static IReadOnlyList<Scene> Loaded => _loaded;

    public static Scene ActiveScene
    {
        get
        {
            if (_active is null || !_active.IsLoaded) _active = CreateEmpty("Untitled");
            return _active;
        }
    }

    public static void SetActive(Scene scene)
    {
        var previous = _active;
        _active = scene;
        if (previous != scene) ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>
    /// Makes background loads reproducible frame by frame (recorded and replayed runs): the first frame that
    /// looks at a load waits for its reads to finish instead of letting frames pass meanwhile.
    /// </summary>
    public static bool WaitForReads { get; set; }

    /// <summary>The asynchronous loads that have not finished yet.</summary>
    public static IReadOnlyList<SceneLoadOperation> LoadsInProgress => _loads;

    /// <summary>The scene that holds objects marked to survive scene loads (created on first need).</summary>
    public static Scene PersistentScene => _persistent ??= new Scene("DontDestroyOnLoad", _nextHandle++);

    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        if (_persistent is not null) yield return _persistent;
    }

    /// <summary>Creates a new empty loaded scene and makes it active.</summary>
    public static Scene CreateEmpty(string name)
    {
        var s = new Scene(name, _nextHandle++);
        _loaded.Add(s);
        SetActive(s);
        return s;
    }

    /// <summary>
    /// Loads a registered scene now. A single load first unloads every loaded scene except the persistent
    /// one; an additive load keeps them. The new scene becomes active while its builder runs.
    /// </summary>
    public static Scene Load(string name, bool additive = false)
    {
        var op = NewOperation(name, additive);
        op.RunNow(Build);
        return op.Scene!;
    }

    /// <summary>
    /// Starts loading a registered scene in the background: its preloaded assets are read on a worker thread
    /// while frames go on; once read and allowed to activate, they are uploaded on the main thread and the
    /// scene is built at the start of a later frame (a single load then replaces every loaded scene except
    /// the persistent one). An unknown name is an <see cref="ArgumentException"/>.
    /// </summary>
    public static SceneLoadOperation LoadAsync(string name, bool additive = false, bool allowSceneActivation = true)
    {
        var op = NewOperation(name, additive);
        op.AllowSceneActivation = allowSceneActivation;
        _loads.Add(op);
        op.StartReading();
        return op;
    }

    /// <summary>Unloads the scene at the start of the next frame (nothing when it is not loaded then).</summary>
    public static void UnloadAsync(string name)
    {
        var s = _loaded.LastOrDefault(x => x.Name == name && !_pendingUnloads.Contains(x));
        if (s is not null) _pendingUnloads.Add(s);
    }

    /// <summary>
    /// A preloaded asset of the scene being built (see <see cref="Register"/>), or null outside a build or
    /// when the asset could not be read.
    /// </summary>
    public static T? Preloaded<T>(string key) where T : class => _building?.Result(key) as T;

    /// <summary>
    /// Starts reading a registered scene's preloaded assets on a worker thread now, before anything asks
    /// for the scene (at start-up, while the window opens): the next load of that scene, synchronous or
    /// not, takes these reads instead of starting its own, and its builder finds the same results. Only
    /// the reads run early; uploads and the build wait for that load. Nothing happens for a scene without
    /// a preload or one already prefetched. An unknown name is an <see cref="ArgumentException"/>.
    /// </summary>
    public static void Prefetch(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        if (!_preloads.ContainsKey(name) || _prefetched.ContainsKey(name)) return;
        var preload = new ScenePreload();
        _preloads[name](preload);
        var op = new SceneLoadOperation(name, additive: false, preload);
        op.StartReading();
        _prefetched[name] = op;
    }

    /// <summary>Whether <paramref name="name"/> has prefetched reads that no load has taken yet.</summary>
    public static bool IsPrefetched(string name) => _prefetched.ContainsKey(name);

    private static SceneLoadOperation NewOperation(string name, bool additive)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        if (_prefetched.Remove(name, out var early)) return early.TakenBy(additive);
        var preload = new ScenePreload();
        if (_preloads.TryGetValue(name, out var declare)) declare(preload);
        return new SceneLoadOperation(name, additive, preload);
    }

    private static Scene Build(SceneLoadOperation op)
    {
        var build = _builders[op.SceneName];
        if (!op.Additive)
            foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = CreateEmpty(op.SceneName);
        var outer = _building;
        _building = op;
        try { build(scene); }
        finally { _building = outer; }
        SceneLoaded?.Invoke(scene, op.Additive);
        return scene;
    }

    /// <summary>The frame's scene work at its start: pending unloads, then a step of every load (reads applied, uploads).</summary>
    internal static void Pump()
    {
        if (_pendingUnloads.Count > 0)
        {
            var batch = _pendingUnloads.ToArray();
            _pendingUnloads.Clear();
            foreach (var s in batch) Unload(s);
        }
        foreach (var op in _loads.ToArray())
            if (op.Pump()) op.ReadyToBuild = true;
    }

    /// <summary>The frame's scene work at its end: the first load that is ready is built (one per frame); its objects start next frame.</summary>
    internal static void BuildLoaded()
    {
        foreach (var op in _loads.ToArray())
        {
            if (!op.ReadyToBuild) continue;
            _loads.Remove(op);
            Scene scene;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                StartupMarks.Mark($"build_start {op.SceneName}");
                scene = Build(op);
                StartupMarks.Mark($"built {op.SceneName}");
                Log.Info($"[Scenes::LoadAsync] Scene '{op.SceneName}' built in {clock.Elapsed.TotalMilliseconds:0.0} ms.");
            }
            catch (Exception e) when (e is not AssetException)
            {
                // a broken file of the game itself still ends the run with its own message
                Log.Error($"[Scenes::LoadAsync] Scene '{op.SceneName}' could not be built: {e}");
                scene = GetByName(op.SceneName) ?? CreateEmpty(op.SceneName);
            }
            op.Finish(scene);
            break;
        }
    }

    public static Scene? GetByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public static void Unload(string name)
    {
        var s = GetByName(name);
        if (s is not null) Unload(s);
    }

    /// <summary>Destroys every object of the scene at once and forgets the scene.</summary>
    public static void Unload(Scene scene)
    {
        if (!scene.IsLoaded || scene == _persistent) return;
        foreach (var root in scene.RootObjects.ToArray()) World.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            if (_loaded.Count > 0) SetActive(_loaded[^1]);
            else _active = null;
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal static void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    internal static void Reset(bool keepBuilders)
    {
        _loaded.Clear();
        _active = null;
        _persistent = null;
        _loads.Clear();
        _pendingUnloads.Clear();
        foreach (var op in _prefetched.Values) op.WaitForReads();
        _prefetched.Clear();
        WaitForReads = false;
        _building = null;
        if (!keepBuilders)
        {
            _builders.Clear();
            _preloads.Clear();
        }
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
