using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// Popping the paint balls in the jelly: the player drags the popper over the jelly and fires while the
/// finger is down; every burst releases its paint into the dye simulation as a swirl that grows over the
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

    private int _particlesNeedPop;
    private int _particlesPopped;
    private Vector3 _lastMousePosition;
    private readonly List<PaintPopInjector> _pops = new();
    private List<PaintParticle>? _jellyParticles;
    private List<Color>? _poppedColors;

    public int particlesNeedPop => _particlesNeedPop;
    public int particlesPopped => _particlesPopped;
    public IReadOnlyList<PaintPopInjector> pops => _pops;
    public IReadOnlyList<PaintParticle> jellyParticles => (IReadOnlyList<PaintParticle>?)_jellyParticles ?? Array.Empty<PaintParticle>();
    public IReadOnlyList<Color> poppedColors => (IReadOnlyList<Color>?)_poppedColors ?? Array.Empty<Color>();

    public PaintPopMechanic() => _mechanic = GameMechanics.PAINT_POPPING;

    protected override void OnEnable() => this.addListener<PaintParticle>(Events.PAINT_PARTICLE_POPPED, onParticlePopped);

    protected override void OnDisable() => this.removeListener<PaintParticle>(Events.PAINT_PARTICLE_POPPED, onParticlePopped);

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (_paintPopper != null) _paintPopper.GameObject.SetActive(active);
        if (active) activate();
        else deactivate();
    }

    /// <summary>How far the finger must slide (pixels) to carry the popper by a world offset (its y is ignored).</summary>
    public Vector2 pointerDeltaFor(Vector3 worldDelta) =>
        _moveSpeed == 0f ? Vector2.Zero : new Vector2(worldDelta.X, -worldDelta.Z) * Screen.Width / _moveSpeed;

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
        if (_currentState != MechanicState.ACTIVE) return;
        _paintPopper?.updateInput();
        var pointer = new Vector3(Input.PointerPosition, 0f);
        if (Input.PointerDown) _lastMousePosition = pointer;
        if (Input.PointerHeld)
        {
            var d = pointer - _lastMousePosition;
            // screen y runs down the window; dragging up the screen carries the popper away from the camera
            Transform.Position += new Vector3(d.X, 0f, -d.Y) * _moveSpeed / Screen.Width;
            _lastMousePosition = pointer;
        }
    }

    private void activate()
    {
        if (_paintPopper != null && _initialPosition != null)
        {
            var tool = _paintPopper.Transform;
            tool.DOKill();
            if (_initialPosition2 != null) tool.Position = _initialPosition2.Position;
            tool.DOMove(_initialPosition.Position, _initialAnimationDuration);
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
