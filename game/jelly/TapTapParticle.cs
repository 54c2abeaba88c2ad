using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// One jelly piece burst out of the jelly by a tap: a small physics body that takes a piece material,
/// wobbles its look whenever it lands on something, and is finally dropped into the package.
/// </summary>
public class TapTapParticle : Behaviour, ICollisionEnterHandler
{
    public RigidBody _rb = null!;
    public MeshRenderer _meshRenderer = null!;
    /// <summary>Played when the piece lands in the package (none: no effect).</summary>
    public ParticleSystem? _packageParticles;
    public BoxCollider _collider = null!;
    public float _scaleShakeDuration = 0.3f;
    public float _scaleShakeStrength = 0.1f;
    private Tween? _scaleTween;

    /// <summary>Whether the look's shake is running.</summary>
    public bool isShaking => _scaleTween is { IsActive: true };

    public void init(Material material, Vector3 velocity, Vector3 angularVelocity)
    {
        _rb.Velocity = velocity;
        _rb.AngularVelocity = angularVelocity;
        _meshRenderer.SharedMaterial = material;
    }

    /// <summary>The piece's own colour (the dye of the place it came from): its own copy of the material.</summary>
    public void setColor(Color color)
    {
        var m = _meshRenderer.Material;
        if (m is null) return;
        m.SetColor("_Color", color);
        m.SetColor("_Color2", Color.Lerp(color, Color.White, 0.3f));
        m.SetColor("_FresnelIntensity", color);
    }

    /// <summary>The colour the piece shows (its material's main colour).</summary>
    public Color color => _meshRenderer.SharedMaterial?.GetColor("_Color") ?? Color.White;

    /// <summary>
    /// The kick every tap gives every piece: an explosion of the given force around a point near the piece
    /// (its position plus a random point of the unit ball × explosionDistance), radius 1000.
    /// </summary>
    public void addExplosionForce(float explosionDistance, float force, float upModifier)
    {
        var center = Transform.Position + Rng.InsideUnitSphere * explosionDistance;
        _rb.AddExplosionForce(force, center, 1000f, upModifier);
    }

    /// <summary>
    /// The piece lands in the package: its effect plays, it shrinks by scaleFactor, its box by
    /// colliderFactor, and the finger feels it. It rides with the package from then on.
    /// </summary>
    public void addedToPackage(float scaleFactor, float colliderFactor)
    {
        if (_packageParticles != null) _packageParticles.Play();
        Transform.LocalScale *= scaleFactor;
        _collider.Size *= colliderFactor;
        // the package carries its pieces: they stop falling on their own
        _rb.IsKinematic = true;
        HapticManager.Feedback(HapticFeedbackType.FeedbackLight);
    }

    protected override void OnDestroy() => Transform.DOKill();

    /// <summary>A contact began: the look shakes with the speed of the landing, unless it is shaking already.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (isShaking) return;
        float speed = collision.RelativeVelocity.Length();
        _scaleTween = _meshRenderer.Transform.DOShakeScale(_scaleShakeDuration, _scaleShakeStrength * speed, 10, 90f, true);
    }
}
