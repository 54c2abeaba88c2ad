namespace Engine;

/// <summary>
/// A template of a scene object: the code that builds a fresh copy of it. Scene builders and level data
/// hand these to pools, factories and mechanics the way designers hand over prefabs.
/// </summary>
public class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var go = _build(parent);
        if (parent is not null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>A template whose copies are reached through their main component.</summary>
public sealed class Prefab<T> : Prefab where T : Component
{
    public Prefab(string name, Func<Transform?, GameObject> build) : base(name, build) { }

    public new T Instantiate(Transform? parent = null)
    {
        var go = base.Instantiate(parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' built no {typeof(T).Name}");
    }
}
