namespace Engine;

/// <summary>
/// The scenes the engine knows: builders registered by name (the "scene data" of this game is code that
/// builds scene objects), the loaded scenes, the active scene that new objects go to, and the scene of
/// objects that survive scene loads.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new();
    private static readonly List<Scene> _loaded = new();
    private static Scene? _active;
    private static Scene? _persistent;
    private static int _nextHandle = 1;

    /// <summary>Raised after a scene was loaded and built (scene, additive).</summary>
    public static event Action<Scene, bool>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;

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

    public static void SetActive(Scene scene) => _active = scene;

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
        _active = s;
        return s;
    }

    /// <summary>
    /// Loads a registered scene now. A single load first unloads every loaded scene except the persistent
    /// one; an additive load keeps them. The new scene becomes active while its builder runs.
    /// </summary>
    public static Scene Load(string name, bool additive = false)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        if (!additive)
            foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = CreateEmpty(name);
        build(scene);
        SceneLoaded?.Invoke(scene, additive);
        return scene;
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
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[^1] : null;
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
        if (!keepBuilders) _builders.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
