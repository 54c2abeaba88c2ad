/*
 * Builds scene objects and answers questions about their components and place in the hierarchy.
 * Construction creates the transform, registers it with the world and puts the object among a
 * scene's roots; later components all pass through one attach step that links, lists and registers
 * them. The component list is the shared state that the lookups scan, and the transform's parent
 * and child links carry searches and active checks up and down the tree. Name and tag searches
 * instead ask the world for active transforms.
 */
namespace Engine;

/// <summary>A scene object: a name, a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates a root object in the given scene (the active scene when null).</summary>
    public GameObject(string name, Scene? scene) : base(name)
    {
        // The transform must exist before AddRoot, which goes through it to set the scene on the
        // whole subtree. It is listed first and registered directly, without the OnComponentAdded
        // call that later components get.
        Transform = new Transform(this);
        _components.Add(Transform);
        World.RegisterComponent(Transform);
        Scene = scene ?? Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The scene whose hierarchy holds this object (the root's scene).</summary>
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the object inactive, whatever its own flag
            // says.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>
    /// This is a view of the live list, so adding or removing components while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Must be read before the flag changes, since the world is told only when the effective
        // state flips. Under an inactive parent, switching a child from false to true gives false
        // before and after, so no notification goes out.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        UI.UISystem.InvalidateLayout();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        // A pattern test checks the bare reference, so a component whose owner is already
        // destroyed is still refused.
        if (c.GameObjectOrNull is not null) throw new InvalidOperationException("Component already attached");
        // The owner is linked before the component is listed and registered, so OnComponentAdded
        // runs last, on a component that GetComponent can already find.
        c.Attach(this);
        _components.Add(c);
        World.RegisterComponent(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, as the type test runs on each component; the earliest attached
        // match wins.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its children (active ones unless includeInactive).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, so its children are not
        // visited.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, giving each parent's matches before those of its
        // children.
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and does not skip inactive ancestors.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Finds an active root-or-child object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        // Each object registers its transform when constructed, so searching transforms reaches
        // objects without other components. Names must match exactly, including case, and the
        // first match is returned.
        foreach (var t in World.FindAll<Transform>(includeInactive: false))
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var t in World.FindAll<Transform>(includeInactive: false))
            if (t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    public override string ToString() => Name;
}
