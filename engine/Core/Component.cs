/*
 * Links a component to its scene object and forwards name, tag, transform and component lookups to
 * it. Attach sets the link. Before that, GameObject throws, and so do the members that go through
 * it, while Name and ToString fall back on the type name.
 */
namespace Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    protected Component() : base("") { }

    /// <summary>
    /// Gives the link without throwing, for callers such as Behaviour.Enabled that must also work
    /// before attachment.
    /// </summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        // Renames the scene object itself, so its other components report the new name too;
        // ignored while unattached.
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when the component is destroyed (after OnDisable for behaviours).</summary>
    internal virtual void DestroyedByEngine() { }

    public override string ToString() => $"{Name} ({GetType().FullName})";
}
