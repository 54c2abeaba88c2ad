using System.Numerics;
using Engine;

/// <summary>
/// A designer's template of a paint ball or candy (a file in data/paint/particles): its mesh and size,
/// its paint colours, how it dents and kicks the jelly, and the dye its burst releases.
/// </summary>
public sealed class PaintParticleSO
{
    /// <summary>Mesh file in meshes/props, without ".obj".</summary>
    public string _mesh = "paint_ball";
    /// <summary>
    /// A make of the mesh with fewer triangles (a file in meshes/props), drawn instead on a software
    /// renderer where the ball shows fewer than <see cref="_smallMeshBelowPixels"/> pixels across; empty: none.
    /// </summary>
    public string _smallMesh = "";
    public float _smallMeshBelowPixels;
    /// <summary>Colour of the visible ball or candy.</summary>
    public Color _color = Color.White;
    /// <summary>The paint colours the burst takes its samples from, spread evenly over 0..1.</summary>
    public List<Color> _paintColors = new();
    public float _size = 0.07f;
    public Vector2 _scaleFactor = new(0.85f, 1.15f);
    public float _jellyHitStrength = 1.2f;
    public float _jellyDentStrength = 0.02f;
    public Curve _jellyHitCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public Curve _jellyDentCurve = Curve.EaseInOut(0f, 1f, 1f, 0f);
    public float _jellyHitMaxDistance = 0.5f;
    public float _jellyDentMaxDistance = 0.25f;
    public float _bindMeshLerp = 0.6f;
    public float _injectLifetime = 1.2f;
    public float _popJellyHitStrength = 1.5f;
    public Vector2 _injectVelocity = new(150f, 300f);
    public Vector2 _injectScale = new(0.25f, 0.9f);
    public Vector2 _popScaleBy = new(1.35f, 1.6f);
    public Vector2 _popScaleDuration = new(0.1f, 0.18f);
    /// <summary>Stamp shape of the burst's dye (a mesh file); empty: the simulation's round stamp.</summary>
    public string _popPaintMesh = "";
}
