using System.Numerics;

namespace Engine.Templates;

/// <summary>One object of a template's tree, ready to be built.</summary>
internal sealed class TemplateNode
{
    public string Name = "GameObject";
    public string? Tag;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public Mesh? Mesh;
    public Material? Material;
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>A copy of the tree (nested templates are copied before their overrides are applied).</summary>
    public TemplateNode Copy()
    {
        var copy = new TemplateNode
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = Position, Rotation = Rotation,
            Scale = Scale, Mesh = Mesh, Material = Material,
        };
        copy.Components.AddRange(Components);
        foreach (var c in Children) copy.Children.Add(c.Copy());
        return copy;
    }

    /// <summary>
    /// Builds the object under the parent with every component's fields set before any of them wakes:
    /// the tree is built inactive and switched on at the end.
    /// </summary>
    public GameObject Build(Transform? parent)
    {
        var go = new GameObject(Name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Position;
        go.Transform.LocalEulerAngles = Rotation;
        go.Transform.LocalScale = Scale;
        if (Tag is not null) go.Tag = Tag;
        go.Layer = Layer;
        if (Mesh is not null)
        {
            go.AddComponent<MeshFilter>().SharedMesh = Mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = Material;
        }
        foreach (var c in Components) c.AddTo(go);
        foreach (var child in Children) child.Build(go.Transform);
        go.SetActive(Active);
        return go;
    }
}
