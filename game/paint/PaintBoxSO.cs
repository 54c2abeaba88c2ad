using System.Numerics;
using Engine;

/// <summary>
/// A designer's template of a paint box (a file in data/paint/boxes): its look, what it pours and how.
/// </summary>
public sealed class PaintBoxSO
{
    /// <summary>Mesh file in meshes/props, without ".obj".</summary>
    public string _mesh = "paint_tub";
    public Color _color = Color.White;
    public float _size = 1f;
    /// <summary>Particle templates (files in data/paint/particles, without ".json"); each spawn picks one.</summary>
    public List<string> _particles = new();
    /// <summary>A box of candies rather than paint balls.</summary>
    public bool _candies;
    /// <summary>Sound played when the box is picked up ("Audio/…").</summary>
    public string _pickUpSound = "Audio/button_click";
    public float _spawnRadius = 0.12f;
    public Vector2 _spawnDelay = new(0.04f, 0.09f);
    public Vector3 _selectedAngle = new(-120f, 0f, 0f);
    public Vector2 _angularVelocity = new(90f, 360f);
    public float _randomDirection = 0.12f;
    public float _goBackSpeed = 8f;
    public float _gravityFactor = 1f;
}
