using Engine;

namespace VelmoLib;

/// <summary>
/// A manager that lives for the whole run: the first copy registers itself when it is created and
/// survives scene loads, later copies destroy themselves, and the accessor creates one when no scene
/// holds it. Once any copy was destroyed (app shutdown) the accessor stops searching and creating.
/// </summary>
public abstract class SingletonDontDestroy<T> : Behaviour where T : SingletonDontDestroy<T>
{
    private static T? _instance;
    private static bool _isDestroyed;

    static SingletonDontDestroy()
    {
        World.Resetting += () =>
        {
            _instance = null;
            _isDestroyed = false;
        };
    }

    public static T? instance
    {
        get
        {
            if (_isDestroyed || EngineObject.IsAlive(_instance)) return _instance;
            var all = EngineObject.FindObjectsByType<T>();
            _instance = all.Count > 0 ? all[0] : null;
            if (all.Count >= 2)
            {
                Log.Error("[Singleton] Something went really wrong  - there should never be more then 1 singletion! Reopening the scene might fix it. Thread: " + (Thread.CurrentThread.Name ?? ""));
            }
            else if (!EngineObject.IsAlive(_instance))
            {
                var go = new GameObject("(singleton) " + typeof(T).FullName);
                var created = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                go.AddComponent(created);
                // a subclass with its own creation step does not register itself; the copy made here is
                // still the instance (returning nothing right after creating it would fail every caller)
                if (!EngineObject.IsAlive(_instance)) _instance = created;
                Log.Info(string.Format("[Singleton] An instance of '{0}' is initialized via code. Thread: {1}", typeof(T).FullName, Environment.CurrentManagedThreadId));
            }
            else
            {
                Log.Info("[Singleton] Using instance already created: " + _instance!.GameObject.Name);
            }
            return _instance;
        }
    }

    /// <summary>The creation step: register as the instance, or remove this duplicate at once.</summary>
    protected override void Awake()
    {
        if (!EngineObject.IsAlive(_instance))
        {
            _instance = GetComponent<T>();
            EngineObject.DontDestroyOnLoad(GameObject);
            onAwake();
        }
        else
        {
            Log.Info(string.Format("[SingletonDontDestroy::Awake] '{0}' already created! Destroying newly created one", ToString()));
            EngineObject.DestroyImmediate(GameObject);
        }
    }

    /// <summary>The destroy step.</summary>
    protected override void OnDestroy()
    {
        _isDestroyed = true;
    }

    /// <summary>Called once on the instance right after it registered itself.</summary>
    protected virtual void onAwake() { }

    /// <summary>For tests and tools: whether the type was marked destroyed.</summary>
    public static bool isDestroyedFlag => _isDestroyed;
}
