using System.Numerics;

namespace Engine;

/// <summary>A directional light: shines along its transform's forward with a colour and intensity.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> _enabled = new();

    static Light() => World.Resetting += () => _enabled.Clear();

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The light the renderer uses: the first enabled one.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var l in _enabled)
                if (!l.IsDestroyed) return l;
            return null;
        }
    }

    /// <summary>Unit vector from the scene towards the light.</summary>
    public Vector3 DirectionToLight => -Vector3.Normalize(Transform.Forward);

    protected override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);
}
