namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). Like the engines designers know,
/// a destroyed object compares equal to null, so "if (x == null)" also catches objects that died.
/// Use "is null" only when you really mean "no reference at all".
/// </summary>
public abstract class EngineObject
{
    private static long _nextId;

    protected EngineObject(string name)
    {
        _name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    private string _name;

    public virtual string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Creation order; stable and unique for the whole run.</summary>
    public long InstanceId { get; }

    /// <summary>True once the object was destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is queued for destruction at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId.GetHashCode();

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.DestroyLater(obj);

    /// <summary>Destroys a scene object or a component at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyNow(obj);

    /// <summary>Moves a root scene object (and its children) into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Scenes.MakePersistent(go);

    /// <summary>The first component of type T, in creation order, on an active scene object of a loaded scene.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => World.FindFirst<T>();

    /// <summary>Every component of type T on active scene objects of loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsByType<T>() where T : class => World.FindAll<T>(includeInactive: false);

    /// <summary>Builds a new object from a template.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    public static T Instantiate<T>(Prefab<T> template, Transform? parent = null) where T : Component => template.Instantiate(parent);

    public static T Instantiate<T>(Prefab<T> template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var c = template.Instantiate(parent);
        c.Transform.Position = position;
        c.Transform.Rotation = rotation;
        return c;
    }
}
