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

    // made ahead for a piece waiting in the pool: its own material (for its dye colour) and its pose as made
    private Material? _ownMaterial;
    private (Vector3 scale, Vector3 lookPosition, Quaternion lookRotation, Vector3 lookScale, Vector3 boxSize, Vector3 boxCenter) _asMade;
    private bool _prepared;
    private int _sparklesHeldIn = -1;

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
        Material? m;
        if (_ownMaterial is not null && _meshRenderer.SharedMaterial is { } shared)
        {
            // the copy made ahead becomes the copy the renderer would make now
            if (!ReferenceEquals(shared, _ownMaterial)) _ownMaterial.CopyFrom(shared);
            _meshRenderer.Material = _ownMaterial;
            m = _ownMaterial;
        }
        else m = _meshRenderer.Material;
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

    /// <summary>
    /// Made ahead, while waiting out of the scene: its own material (a copy of <paramref name="look"/>, with
    /// room for the colours it will take) and its sparkles' particles, and what it looks like as made, to
    /// come back to. Draws nothing from the random source.
    /// </summary>
    public void prepare(Material look)
    {
        _ownMaterial ??= new Material(look) { Name = look.Name + " (Instance)" };
        _ownMaterial.SetColor("_Color", Color.White);
        _ownMaterial.SetColor("_Color2", Color.White);
        _ownMaterial.SetColor("_FresnelIntensity", Color.White);
        _packageParticles?.Prepare();
        var lookT = _meshRenderer.Transform;
        _asMade = (Transform.LocalScale, lookT.LocalPosition, lookT.LocalRotation, lookT.LocalScale, _collider.Size, _collider.Center);
        _prepared = true;
    }

    /// <summary>
    /// The piece leaves the jelly: its sparkles burst, as a freshly made piece's do, from the next frame
    /// on (when a new piece's first frame would be), whether it was made just now or waited in the pool.
    /// </summary>
    public void comeOut()
    {
        if (_packageParticles is not { } sparkles) return;
        sparkles.Play();
        sparkles.Paused = true;
        _sparklesHeldIn = Time.FrameCount;
    }

    protected override void Update()
    {
        if (_sparklesHeldIn < 0 || Time.FrameCount <= _sparklesHeldIn) return;
        _sparklesHeldIn = -1;
        if (_packageParticles != null) _packageParticles.Paused = false;
    }

    /// <summary>
    /// Back into the pool (under <paramref name="holder"/>, out of the scene): out of the simulation, not
    /// drawn, its animations stopped, and as it was made: no motion, not carried, its size and box as made,
    /// no material. False for a piece that was not made ahead (it cannot come back as made).
    /// </summary>
    public bool putAway(Transform holder)
    {
        if (!_prepared) return false;
        var lookT = _meshRenderer.Transform;
        Transform.DOKill();
        lookT.DOKill();
        _scaleTween = null;
        Transform.SetParent(holder, false);
        _rb.IsKinematic = false;
        _rb.Renew();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = _asMade.scale;
        lookT.LocalPosition = _asMade.lookPosition;
        lookT.LocalRotation = _asMade.lookRotation;
        lookT.LocalScale = _asMade.lookScale;
        _collider.Size = _asMade.boxSize;
        _collider.Center = _asMade.boxCenter;
        _meshRenderer.SharedMaterial = null;
        _sparklesHeldIn = -1;
        if (_packageParticles is { } sparkles)
        {
            sparkles.Stop(clear: true);
            sparkles.Paused = false;
        }
        return true;
    }

    /// <summary>A contact began: the look shakes with the speed of the landing, unless it is shaking already.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (isShaking) return;
        float speed = collision.RelativeVelocity.Length();
        _scaleTween = _meshRenderer.Transform.DOShakeScale(_scaleShakeDuration, _scaleShakeStrength * speed, 10, 90f, true);
    }
}
