namespace Engine;

/// <summary>Something the cameras draw: a material and, in subclasses, what to draw with it.</summary>
public abstract class Renderer : Behaviour
{
    private Material? _instance;
    private Material? _instanceSource;

    /// <summary>The material as given (shared with everything else that uses it).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own copy of its material, made on first access from the shared one (later changes
    /// reach only this renderer). Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial is null) return null;
            if (_instance is null || !ReferenceEquals(_instanceSource, SharedMaterial) && !ReferenceEquals(_instance, SharedMaterial))
            {
                _instanceSource = SharedMaterial;
                _instance = new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            SharedMaterial = value;
            _instance = value;
            _instanceSource = value;
        }
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal abstract void Draw(Material material);

    protected override void OnEnable() => RenderSystem.Add(this);

    protected override void OnDisable() => RenderSystem.Remove(this);
}
