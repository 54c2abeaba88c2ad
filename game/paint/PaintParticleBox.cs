using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// A box of paint balls or candies. Held, it tips over and pours: at random intervals it lets one of its
/// particles fall from a square around it, aimed straight down with a little spread. A particle whose aim
/// lands on an upward-facing part of the jelly falls onto it and counts; one that misses or meets a steep
/// side falls to the ground. Released, it glides back to its place in the row.
/// </summary>
public class PaintParticleBox : Behaviour
{
    /// <summary>A landing vertex whose normal points up by more than this takes the particle; otherwise it slides off to the ground.</summary>
    public const float MinUpwardNormal = 0.2f;

    public List<Prefab<PaintParticle>> _particlePrefabs = new();
    public Collider? _collider;
    public float _spawnRadius = 0.15f;
    public Vector2 _spawnDelay = new(0.03f, 0.08f);
    public Vector3 _selectedAngle = new(-110f, 0f, 0f);
    public Vector2 _angularVelocity = new(90f, 360f);
    public float _randomDirection = 0.1f;
    public float _goBackSpeed = 8f;
    public float _gravityFactor = 1f;
    /// <summary>Heard when the box is picked up (none: silent).</summary>
    public AudioSource? _pickUpSound;

    /// <summary>Seconds the box takes to tip over when picked up.</summary>
    public const float TipTime = 0.5f;

    /// <summary>Seconds a box must be held before it pours (the game's boxes wait until they have tipped, so a tap pours nothing).</summary>
    public float _pourAfter;

    public float _spawnCooldown;
    public bool _selected;
    private float _heldFor;
    private Transform? _particlesParent;
    private Vector3 _initialPosition;
    // the way back ends with a second leg; its callback is made once, its length kept for it
    private Action? _secondLeg;
    private float _secondLegDuration;
    private Vector3 _initialRotation;
    private Action? _onParticleSpawn;

    public bool selected => _selected;
    public float spawnCooldown => _spawnCooldown;
    public Vector3 initialPosition => _initialPosition;

    /// <summary>Places the box in its row (facing along <paramref name="initialForward"/>) and records that as its rest pose.</summary>
    public void init(Transform? spawnParent, Vector3 initialPosition, Vector3 initialForward, Action? onParticleSpawn)
    {
        _onParticleSpawn = onParticleSpawn;
        resetSpawnCooldown();
        _particlesParent = spawnParent;
        Transform.Position = initialPosition;
        Transform.Rotation = Quat.LookRotation(initialForward, Vector3.UnitY);
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalEulerAngles;
    }

    public void resetSpawnCooldown() => _spawnCooldown = _spawnDelay.randomBetweenXY();

    /// <summary>Picked up: the selection ray no longer finds it, and it tips over to pour.</summary>
    public void select()
    {
        _selected = true;
        _heldFor = 0f;
        if (_collider != null) _collider.Enabled = false;
        Transform.DOLocalRotate(_selectedAngle, TipTime);
        if (_pickUpSound != null) _pickUpSound.Play();
    }

    public void moveTo(Vector3 position) => Transform.Position = position;

    /// <summary>
    /// Put down: it glides back upright to its place at <see cref="_goBackSpeed"/>, first level (it was held
    /// above the jelly) to above its place, then down into it, so it never passes through the jelly.
    /// </summary>
    public void deselect()
    {
        _selected = false;
        if (_collider != null) _collider.Enabled = true;
        Transform.DOKill();
        var from = Transform.LocalPosition;
        var over = new Vector3(_initialPosition.X, MathF.Max(from.Y, _initialPosition.Y), _initialPosition.Z);
        float first = Vector3.Distance(from, over), second = Vector3.Distance(over, _initialPosition);
        float speed = _goBackSpeed > 0f ? _goBackSpeed : float.PositiveInfinity;
        float d1 = first / speed, d2 = second / speed;
        var leg = Transform.DOLocalMove(over, d1);
        _secondLegDuration = d2;
        leg.OnComplete(_secondLeg ??= () => Transform.DOLocalMove(_initialPosition, _secondLegDuration));
        Transform.DOLocalRotate(_initialRotation, d1 + d2);
    }

    protected override void Update()
    {
        if (!_selected) return;
        _heldFor += Time.DeltaTime;
        if (_heldFor < _pourAfter) return;
        _spawnCooldown -= Time.DeltaTime;
        if (_spawnCooldown <= 0f) spawn();
    }

    /// <summary>Lets one particle fall, aimed at the jelly below.</summary>
    public void spawn()
    {
        var jelly = LevelLoader.instance?.elasticMesh;
        if (_particlePrefabs.Count > 0)
        {
            var particle = _particlePrefabs.getRandomElement().Instantiate(_particlesParent);
            particle.Transform.Position = Transform.Position
                + new Vector3(Rng.Range(-1f, 1f), 0f, Rng.Range(-1f, 1f)) * _spawnRadius;
            particle.init(_angularVelocity);
            PaintEffects.play(VFXType.PourSprinkle, particle.Transform.Position, particle.injectColor);
            float r = _randomDirection;
            var ray = new Ray(particle.Transform.Position, new Vector3(Rng.Range(-r, r), -1f, Rng.Range(-r, r)));
            aim(particle, jelly, ray);
        }
        resetSpawnCooldown();
    }

    private void aim(PaintParticle particle, ElasticMesh? jelly, Ray ray)
    {
        var hit = jelly != null ? jelly.raycastMesh(ray) : null;
        if (jelly != null && hit is { } point)
        {
            var local = jelly.Transform.InverseTransformPoint(point);
            var vertex = jelly.getClosestVertex(local);
            if (vertex is not null && vertex.normal.Y > MinUpwardNormal)
            {
                particle.dropToJelly(jelly, vertex, point, _gravityFactor, jelly.positionToUV(local));
                _onParticleSpawn?.Invoke();
                return;
            }
        }
        particle.dropToGround(_gravityFactor);
    }
}
