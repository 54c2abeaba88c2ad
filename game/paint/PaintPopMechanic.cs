using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// Popping the paint balls in the jelly: the popper's beam follows the finger over the jelly (a ring marks
/// where it meets the jelly) and fires while the finger is down; every burst releases its paint into the dye simulation as a swirl that grows over the
/// particle's injection lifetime. Ready once a set share of the particles that were in the jelly at the
/// start has burst. Remembers a colour of every burst for the tap-tap pieces.
/// </summary>
public class PaintPopMechanic : BaseMechanic
{
    public PaintPopper? _paintPopper;
    public Transform? _initialPosition;
    public Transform? _initialPosition2;
    public float _initialAnimationDuration = 0.6f;
    public float _moveSpeed = 6f;
    public JellyInjectionSim? _injectorSim;
    public Vector2 _injectionRotationFrequency = new(2f, 6f);
    public float _stopBlendingDuration = 1.5f;
    public float _popPercentToComplete = 0.75f;
    /// <summary>The ring drawn where the beam meets the jelly while the popper is in play (may be absent).</summary>
    public Transform? _aimMark;

    private int _particlesNeedPop;
    private int _particlesPopped;
    // seconds left of the popper's entry flight, during which the finger does not carry it yet
    private float _entryLeft;
    private readonly List<PaintPopInjector> _pops = new();
    private List<PaintParticle>? _jellyParticles;
    private List<Color>? _poppedColors;

    public int particlesNeedPop => _particlesNeedPop;
    public int particlesPopped => _particlesPopped;
    public IReadOnlyList<PaintPopInjector> pops => _pops;
    public IReadOnlyList<PaintParticle> jellyParticles => (IReadOnlyList<PaintParticle>?)_jellyParticles ?? Array.Empty<PaintParticle>();
    public IReadOnlyList<Color> poppedColors => (IReadOnlyList<Color>?)_poppedColors ?? Array.Empty<Color>();

    public PaintPopMechanic() => _mechanic = GameMechanics.PAINT_POPPING;

    protected override void OnEnable() => this.addListener(Events.PAINT_PARTICLE_POPPED, onParticlePopped);

    protected override void OnDisable() => this.removeListener(Events.PAINT_PARTICLE_POPPED, onParticlePopped);

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (_paintPopper != null) _paintPopper.GameObject.SetActive(active);
        if (active) activate();
        else
        {
            deactivate();
            if (_aimMark != null) _aimMark.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// True once every paint ball that was in the jelly has burst and every burst's swirl has been
    /// released into the dye: nothing of the popping is left on or above the jelly.
    /// </summary>
    public bool isSettled => (_jellyParticles is null || _jellyParticles.Count == 0) && _pops.Count == 0;

    /// <summary>A colour of one of this activation's bursts, at random; white before the first.</summary>
    public Color getRandomPoppedColor() =>
        _poppedColors is { Count: > 0 } colors ? colors.getRandomElement() : Color.White;

    protected override void Update()
    {
        if (_injectorSim != null)
        {
            if (_pops.Count > 0) _injectorSim.startInjecting();
            else _injectorSim.stopInjecting(_stopBlendingDuration);
            for (int i = 0; i < _pops.Count; i++)
            {
                var pop = _pops[i];
                pop.inject(_injectorSim);
                if (pop.aliveTime > pop.lifeTime) _pops.RemoveAt(i--);
            }
        }
        if (_entryLeft > 0f) _entryLeft -= Time.DeltaTime;
        if (_currentState != MechanicState.ACTIVE)
        {
            if (_aimMark != null && _aimMark.GameObject.ActiveSelf) _aimMark.GameObject.SetActive(false);
            return;
        }
        var pointer = Input.Frame;
        _paintPopper?.updateInput(pointer);
        if (pointer.Held) aimAt(pointer.Position);
        placeAimMark();
    }

    /// <summary>
    /// The popper's beam falls straight down from its nozzle; the finger puts it on the point it shows on the
    /// jelly (or on the plate beside it), so the beam and the finger move one to one. The drag moves the
    /// mechanic's node, under which the popper hangs; <see cref="_moveSpeed"/> is the share of the way to the
    /// finger covered each frame (1: at once).
    /// </summary>
    public void aimAt(Vector2 screen)
    {
        if (_paintPopper == null || _entryLeft > 0f) return;
        if (aimPointFor(screen) is not { } p) return;
        var beam = _paintPopper.Transform.Position;
        var d = new Vector3(p.X - beam.X, 0f, p.Z - beam.Z) * Math.Clamp(_moveSpeed, 0f, 1f);
        Transform.Position += d;
    }

    /// <summary>
    /// What the finger points at for the beam: a ball it is on (also one on the jelly's far rim, which stands
    /// out above the jelly's outline), else the point it shows on the jelly or on the plate.
    /// </summary>
    public Vector3? aimPointFor(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        if (Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, ElasticMesh.RaycastDistance, 1 << PaintLayers.PAINT_PARTICLE)
            && hit.Collider != null && hit.Collider.GetComponent<PaintParticle>() is { state: PaintBallParticleState.ON_JELLY } ball)
            return ball.Transform.Position;
        return JellyAim.pointUnder(camera, LevelLoader.instance?.elasticMesh, screen, 0f);
    }

    /// <summary>Where the beam meets the jelly now (none while it points beside the jelly).</summary>
    public Vector3? beamPoint => _paintPopper == null ? null : JellyAim.below(LevelLoader.instance?.elasticMesh, _paintPopper.Transform.Position);

    // the aim mark sits where the beam meets the jelly, a little above the surface so it is not lost in it
    private void placeAimMark()
    {
        if (_aimMark == null) return;
        var at = _entryLeft > 0f ? null : beamPoint;
        if (_aimMark.GameObject.ActiveSelf != at.HasValue) _aimMark.GameObject.SetActive(at.HasValue);
        if (at is { } p) _aimMark.Position = p + Vector3.UnitY * 0.015f;
    }

    private void activate()
    {
        if (_paintPopper != null && _initialPosition != null)
        {
            var tool = _paintPopper.Transform;
            tool.DOKill();
            if (_initialPosition2 != null) tool.Position = _initialPosition2.Position;
            tool.DOMove(_initialPosition.Position, _initialAnimationDuration);
            _entryLeft = _initialAnimationDuration;
        }
        _jellyParticles = new List<PaintParticle>();
        foreach (var p in EngineObject.FindObjectsByType<PaintParticle>())
            if (p.state is PaintBallParticleState.FALLING_TO_JELLY or PaintBallParticleState.ON_JELLY) _jellyParticles.Add(p);
        _particlesNeedPop = (int)(_popPercentToComplete * _jellyParticles.Count);
        _particlesPopped = 0;
        _poppedColors = new List<Color>();
    }

    /// <summary>Bursts whatever is still in the jelly; each burst still releases its paint.</summary>
    private void deactivate()
    {
        if (_jellyParticles is null) return;
        for (int i = _jellyParticles.Count - 1; i >= 0; i--) _jellyParticles[i].pop();
    }

    private void onParticlePopped(object sender, Event<PaintParticle> e)
    {
        popParticle(e.data);
        _poppedColors?.Add(e.data.injectColor);
    }

    private void popParticle(PaintParticle particle)
    {
        // a ball without a stamp shape of its own bursts with the soft one: its dye blends in at the edge
        _pops.Add(new PaintPopInjector(particle.popPaintMesh ?? JellyInjectionSimBuilder.softStamp, particle.injectColor, particle.injectLifetime, particle.hitUV,
            particle.injectVelocity.randomBetweenXY(), particle.injectScale, _injectionRotationFrequency));
        _jellyParticles?.Remove(particle);
        _particlesPopped += 1;
        // bursts that finish after the mechanic was left still count, but only the current mechanic may say it is ready
        if (_particlesPopped >= _particlesNeedPop && _currentState == MechanicState.ACTIVE) dispatchReady();
    }
}
