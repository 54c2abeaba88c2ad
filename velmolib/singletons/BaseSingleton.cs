using Engine;

namespace VelmoLib;

/// <summary>
/// A manager that lives with its scene: the first active copy in the loaded scenes is found on first use
/// and cached until it dies with its scene; the next scene's copy is found on the next access.
/// </summary>
public abstract class BaseSingleton<T> : Behaviour where T : BaseSingleton<T>
{
    private static T? _instance;

    static BaseSingleton()
    {
        World.Resetting += () => _instance = null;
    }

    public static T? instance
    {
        get
        {
            if (EngineObject.IsAlive(_instance)) return _instance;
            var all = EngineObject.FindObjectsByType<T>();
            _instance = all.Count > 0 ? all[0] : null;
            if (all.Count == 0)
                Log.Info(typeof(T).FullName + " singleton object is not instantiated yet.");
            if (all.Count >= 2)
                Log.Error("[Singleton] Something went really wrong - there should never be more then 1 singletion! Reopening the scene might fix it. Thread: " + (Thread.CurrentThread.Name ?? ""));
            return _instance;
        }
    }
}
