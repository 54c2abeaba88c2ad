using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// The closing act of a level (<see cref="GameMechanics.TAP_TAP"/>). It waits until the paint of the
/// popping has settled (every ball burst, every swirl released), announces "FINALE_STARTED" (the photo of
/// the finished jelly is taken then) and the jelly rises. Every tap squishes it harder, wobbles it and
/// cracks a few chips off it; the last tap bursts it into pieces. Chips and pieces carry the dye of the
/// place they came from (read from the dye once per tap; the colours of the popped paint balls serve
/// without a dye). Then the package flies in along its three waypoints; as it sets off on the third leg
/// the mechanic completes, the pieces fly into the package one after another, the lid closes over them
/// and the camera moves to its final view. No progress, no readiness: it completes by itself.
/// </summary>
public class TapTapMechanic : BaseMechanic
{
    public ElasticMesh _elasticMesh = null!;
    /// <summary>The colours of the paint balls popped in this level (white when none or no source).</summary>
    public Func<Color>? _poppedColors;
    public Vector2 _spawnPerTap;
    public int _wantedTapCount;
    public float _jellyPositionY;
    public Vector2 _explodeForcePerTap;
    public Curve _explodeForceByDistance = new();
    public float _explodeForceDistanceFactor;
    public float _explodeCenterRandom;
    public Vector2 _spawnYVelocity;
    public Vector2 _spawnXZVelocity;
    public Vector2 _angularVelocity;
    public Vector2 _particleExplosionForce;
    public Vector2 _particleExplosionDistance;
    public float _particleExplosionUpModifier;
    public JellyPackage _jellyPackage = null!;
    public float _packageSpeed;
    public float _packageScalePerParticle;
    public float _packageParticleScale;
    public float _particleToPackageDelay;
    public Transform _packagePos0 = null!;
    public Transform _packagePos1 = null!;
    public Transform _packagePos2 = null!;
    public Transform _packagePos3 = null!;
    public List<Material> _particleMaterials = new();
    public Transform _finalCameraTransform = null!;
    /// <summary>The path the main camera flies to its final view (none: a straight move).</summary>
    public MotionPath? _finalCameraPath;
    /// <summary>Whether the popping's paint has settled (none: nothing to wait for).</summary>
    public Func<bool>? _paintSettled;
    /// <summary>The longest wait for the paint, seconds of real time; the finale starts after it anyway.</summary>
    public float _maxPaintWait = 5f;
    /// <summary>The dye the chips and pieces take their colours from (none: the popped colours).</summary>
    public JellyInjectionSim? _dye;
    /// <summary>Pieces the last tap bursts the jelly into, spread over its whole body.</summary>
    public int _burstPieceCount = 28;
    /// <summary>The squish of a tap grows by this share of the jelly's size with every tap.</summary>
    public float _squishPerTap = 0.06f;
    /// <summary>The wobble of a tap grows by this share of the burst force with every tap.</summary>
    public float _wobbleGrowthPerTap = 0.35f;
    /// <summary>Outward launch speed of the last tap's pieces (range), on top of their upward speed.</summary>
    public Vector2 _burstOutwardVelocity = new(1.2f, 2.4f);
    /// <summary>The pieces made ahead at the level's load (none: every tap makes its pieces).</summary>
    public TapTapPiecePool? _piecePool;

    private List<TapTapParticle> _spawnedParticles = new();
    private Bounds _jellyBounds;
    private int _tapCount;
    private LevelDataSO? _levelData;
    private readonly List<Tween> _collecting = new();
    private bool _started;
    private float _waited;
    private bool _packageClosed;
    // the taps' read of the dye on the shader path: one read-back into this snapshot, made at the level's load
    private DyeSnapshot? _dyeSnapshot;
    // on the processor path the taps read the dye's field itself (nothing steps it during a tap): views onto
    // its two arrays, which the step swaps, made once instead of a copy of the field at every tap
    private DyeSnapshot? _fieldView, _otherFieldView;
    // what the current tap reads its colours from
    private DyeSnapshot? _tapDye;

    public TapTapMechanic() => _mechanic = GameMechanics.TAP_TAP;

    public IReadOnlyList<TapTapParticle> spawnedParticles => _spawnedParticles;

    public int tapCount => _tapCount;

    public Bounds jellyBounds => _jellyBounds;

    /// <summary>Whether the finale has begun (the paint settled, the jelly rising or tapped).</summary>
    public bool started => _started;

    /// <summary>True once the package's lid has closed over the last piece.</summary>
    public bool packageClosed => _packageClosed;

    /// <summary>From the last tap until the lid has closed: the package is still being filled.</summary>
    public bool packing => _tapCount >= _wantedTapCount && _tapCount > 0 && !_packageClosed;

    public override void init(LevelDataSO levelData)
    {
        base.init(levelData);
        _levelData = levelData;
        levelData.tapTap?.applyTo(this);
        foreach (var t in _collecting) t.Kill();
        _collecting.Clear();
        _jellyPackage.Transform.DOKill();
        // a camera still on its way to the last level's final view stops there: the loader puts it back
        stopCamera();
        // the last level's jelly vanished into its pieces: this level's jelly comes in at full size
        _elasticMesh.Transform.DOKill();
        _elasticMesh.Transform.LocalScale = Vector3.One;
        _jellyPackage.Transform.Position = _packagePos0.Position;
        _jellyPackage.openLid();
        _started = false;
        _packageClosed = false;
        _tapCount = 0;
        // the last level's pieces go, the last first: back into the pool, or destroyed when made at a tap
        for (int i = _spawnedParticles.Count - 1; i >= 0; i--)
        {
            var piece = _spawnedParticles[i];
            if (piece == null) continue;
            if (_piecePool is null || !_piecePool.putBack(piece)) DestroyImmediate(piece.GameObject);
        }
        _spawnedParticles = new List<TapTapParticle>();
        fillPool();
        // on the shader path the taps read the dye back into one snapshot: made at the level's load, not at the first tap
        if (_dyeSnapshot is null && _dye?.Settings is { } dyeSettings && !_dye.stepsOnProcessor)
            _dyeSnapshot = new DyeSnapshot(dyeSettings.dyeRes, dyeSettings.dyeRes);
    }

    /// <summary>The most pieces one level can burst into: every tap before the last at its most, and the last tap's.</summary>
    public int mostPieces => Math.Max(0, _wantedTapCount - 1) * Math.Max(0, (int)_spawnPerTap.Y) + Math.Max(0, _burstPieceCount);

    /// <summary>Makes this level's pieces ahead, at its load: the taps then only take them out.</summary>
    private void fillPool()
    {
        if (_piecePool is null) return;
        _piecePool.rewind();
        if (_levelData?.tapTapParticle is { } template && _particleMaterials.Count > 0)
            _piecePool.fill(template, mostPieces, _particleMaterials[0]);
    }

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (!active) return;
        _started = false;
        _waited = 0f;
        _tapCount = 0;
        if (paintSettled()) activateAnimation();
    }

    protected override void Update()
    {
        if (_currentState != MechanicState.ACTIVE) return;
        if (!_started)
        {
            // the last paint balls are still bursting: the jelly waits for them (taps meanwhile do nothing)
            _waited += Time.UnscaledDeltaTime;
            if (paintSettled() || _waited >= _maxPaintWait) activateAnimation();
            return;
        }
        if (Input.PointerDown) spawn(Input.PointerPosition);
    }

    private bool paintSettled() => _paintSettled?.Invoke() ?? true;

    public void activateAnimation()
    {
        _started = true;
        int level = GameDataManager.instance?.currentLevelIndex ?? 0;
        // the finished jelly as it stands, before it rises: the photo is taken on this
        this.dispatchEvent(Events.FINALE_STARTED, level, false);
        _jellyBounds = _elasticMesh.getMeshBounds();
        _elasticMesh.Transform.DOMove(new Vector3(0f, _jellyPositionY, 0f), 0.5f);
        _spawnedParticles = new List<TapTapParticle>();
        _tapCount = 0;
        foreach (var material in _particleMaterials)
        {
            var c1 = randomPoppedColor();
            var c2 = randomPoppedColor();
            material.SetColor("_Color", c1);
            material.SetColor("_Color2", c2);
            material.SetColor("_FresnelIntensity", c1);
        }
    }

    /// <summary>
    /// One tap at a screen point (pixels from the top left): a squish that grows with every tap, a wobble
    /// out of the burst centre and a few chips cracked off there; the last tap bursts the whole jelly.
    /// </summary>
    public void spawn(Vector2 mousePos)
    {
        if (!_started || _tapCount >= _wantedTapCount) return;
        _tapCount++;
        HapticManager.Feedback(HapticFeedbackType.FeedbackLight);
        var jelly = _elasticMesh.Transform;
        jelly.DOKill();
        bool last = _tapCount == _wantedTapCount;

        var q = burstCentre(_jellyBounds, mousePos, Screen.Width, Screen.Height);
        q.X += Rng.Range(-_explodeCenterRandom, _explodeCenterRandom);
        q.Z += Rng.Range(-_explodeCenterRandom, _explodeCenterRandom);
        float force = Rng.Range(_explodeForcePerTap.X, _explodeForcePerTap.Y) * (1f + _wobbleGrowthPerTap * (_tapCount - 1));
        _elasticMesh.explodeEffect(q, force, _explodeForceByDistance, _explodeForceDistanceFactor);

        // the dye as it is at this tap, read once for all the pieces it makes
        _tapDye = dyeAtTap();
        var template = _levelData?.tapTapParticle;
        if (last)
        {
            startPackageAnimation1();
            // a last swell, and the jelly is gone into its pieces
            jelly.LocalScale = Vector3.One;
            jelly.DOScale(0f, 0.14f).SetEase(Ease.InBack);
            burstPieces(template, jelly);
        }
        else
        {
            jelly.LocalScale = Vector3.One;
            float a = squishOf(_tapCount);
            jelly.DOPunchScale(new Vector3(a, -1.4f * a, a), 0.5f, 6, 0.7f);
            int count = spawnCount();
            var colour = dyeColorAt(_elasticMesh.positionToUV(q));
            for (int i = 0; i < count && template is not null && _particleMaterials.Count > 0; i++)
            {
                var velocity = new Vector3(
                    Rng.Range(_spawnXZVelocity.X, _spawnXZVelocity.Y) * sign(),
                    Rng.Range(_spawnYVelocity.X, _spawnYVelocity.Y),
                    Rng.Range(_spawnXZVelocity.X, _spawnXZVelocity.Y) * sign());
                spawnPiece(template, q, velocity, colour);
            }
            PaintEffects.play(VFXType.TapSplash, jelly.TransformPoint(q), colour ?? randomPoppedColor());
        }
        // every tap kicks every piece, this tap's and all earlier ones
        foreach (var piece in _spawnedParticles)
            piece.addExplosionForce(Rng.Range(_particleExplosionDistance.X, _particleExplosionDistance.Y),
                Rng.Range(_particleExplosionForce.X, _particleExplosionForce.Y), _particleExplosionUpModifier);

        var audio = JellyAudioManager.instance;
        if (audio != null) audio.jellySplit();
    }

    /// <summary>How far tap n squishes the jelly, as a share of its size: more with every tap.</summary>
    public float squishOf(int tap) => _squishPerTap * tap;

    /// <summary>
    /// The last tap: the jelly bursts into <see cref="_burstPieceCount"/> pieces, each leaving from a point
    /// of the jelly's body (a vertex, as it stands now) outwards and up, in the dye's colour there.
    /// </summary>
    private void burstPieces(Prefab? template, Transform jelly)
    {
        var vertices = _elasticMesh.vertices;
        if (template is null || _particleMaterials.Count == 0 || vertices.Length == 0) return;
        var centre = _jellyBounds.Center;
        for (int i = 0; i < _burstPieceCount; i++)
        {
            var vertex = vertices[Rng.Range(0, vertices.Length)];
            var local = Vector3.Lerp(centre, vertex.currentPosition, 0.8f);
            var outward = new Vector3(local.X - centre.X, 0f, local.Z - centre.Z);
            outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.UnitX;
            var velocity = outward * Rng.Range(_burstOutwardVelocity.X, _burstOutwardVelocity.Y)
                + new Vector3(0f, Rng.Range(_spawnYVelocity.X, _spawnYVelocity.Y), 0f);
            spawnPiece(template, jelly.TransformPoint(local), velocity, dyeColorAt(_elasticMesh.positionToUV(vertex.finalPosition)));
        }
        var look = dyeColorAt(new Vector2(0.5f, 0.5f)) ?? randomPoppedColor();
        PaintEffects.play(VFXType.FinaleBurst, jelly.TransformPoint(centre), look);
    }

    /// <summary>Makes one piece at a point of the jelly's bounds (taken as a world point, as the tap's centre is).</summary>
    private void spawnPiece(Prefab template, Vector3 at, Vector3 velocity, Color? colour)
    {
        // one made ahead when one waits (its body joins the simulation now, as a new one's would)
        var piece = _piecePool?.take(template, Transform);
        if (piece is null)
        {
            var made = template.Instantiate(Transform);
            piece = made.GetComponent<TapTapParticle>()
                ?? throw new InvalidOperationException($"The tap-tap piece template '{template.Name}' has no TapTapParticle");
        }
        _spawnedParticles.Add(piece);
        piece.Transform.Position = at;
        piece._rb.SyncFromTransform();
        var spin = Rng.InsideUnitSphere * Rng.Range(_angularVelocity.X, _angularVelocity.Y);
        var material = _particleMaterials[Rng.Range(0, _particleMaterials.Count)];
        piece.init(material, velocity, spin);
        if (colour is { } c) piece.setColor(c);
        piece.comeOut();
    }

    /// <summary>The dye's colour at a texture coordinate, from this tap's read of the dye (none without one).</summary>
    private Color? dyeColorAt(Vector2 uv) => _tapDye?.colorAt(uv);

    /// <summary>
    /// The dye as it is now, for this tap's colours: on the processor path its field itself (valid until the
    /// next step, and a tap reads all its colours before that), on the shader path read back from the device.
    /// </summary>
    private DyeSnapshot? dyeAtTap()
    {
        if (_dye == null) return null;
        if (_dye.processorFields is not { } cpu) return _dyeSnapshot = _dye.readDye(_dyeSnapshot);
        var field = cpu.dye;
        if (!ReferenceEquals(_fieldView?.texels, field))
        {
            var view = ReferenceEquals(_otherFieldView?.texels, field) ? _otherFieldView! : new DyeSnapshot(cpu.dyeSide, cpu.dyeSide, field);
            (_fieldView, _otherFieldView) = (view, _fieldView);
        }
        return _fieldView;
    }

    /// <summary>
    /// Where a tap bursts the jelly, before the random shift: the screen's horizontal maps to the bounds'
    /// x (left edge: min x), its vertical to z (bottom edge: min z, top edge: max z, the far side of the
    /// jelly), half way up (parameters clamped to 0..1). The tap is in pixels from the top left.
    /// </summary>
    public static Vector3 burstCentre(Bounds b, Vector2 mousePos, int screenWidth, int screenHeight) => new(
        Mathf.Lerp(b.Min.X, b.Max.X, mousePos.X / screenWidth),
        Mathf.Lerp(b.Min.Y, b.Max.Y, 0.5f),
        Mathf.Lerp(b.Min.Z, b.Max.Z, 1f - mousePos.Y / screenHeight));

    /// <summary>Pieces of one tap: a whole number from trunc(low) to trunc(high), both included.</summary>
    public int spawnCount() => Rng.Range((int)_spawnPerTap.X, (int)_spawnPerTap.Y + 1);

    private static float sign() => Rng.Range(-1f, 1f) >= 0f ? 1f : -1f;

    private Color randomPoppedColor() => _poppedColors?.Invoke() ?? Color.White;

    public void startPackageAnimation1()
    {
        _jellyPackage.GameObject.SetActive(true);
        _jellyPackage.setTransformTo(_packagePos1, _packageSpeed, startPackageAnimation2);
    }

    public void startPackageAnimation2() => _jellyPackage.setTransformTo(_packagePos2, _packageSpeed, startPackageAnimation3);

    public void startPackageAnimation3()
    {
        _jellyPackage.setTransformTo(_packagePos3, _packageSpeed);
        dispatchComplete();
        var pieces = _spawnedParticles;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            void collect()
            {
                if (piece != null) _jellyPackage.addToPackage(piece, _packageParticleScale, _packageScalePerParticle);
            }
            if (i == 0) collect();
            else _collecting.Add(Tweens.DelayedCall(_particleToPackageDelay * i, collect, ignoreTimeScale: true));
        }
        // the lid closes once the last piece has landed inside
        float lastIn = _particleToPackageDelay * Math.Max(pieces.Count - 1, 0) + _jellyPackage._flightDuration;
        _collecting.Add(Tweens.DelayedCall(lastIn, () => _jellyPackage.closeLid(() => _packageClosed = true), ignoreTimeScale: true));
        moveCamera();
    }

    /// <summary>
    /// The camera's move to its final view over 1 s, turning to the final view's rotation on the way: along
    /// the final camera path, arching up and back so the camera rises over the plate, or straight.
    /// </summary>
    private void moveCamera()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var t = camera.Transform;
        t.DOKill();
        var to = _finalCameraTransform.Position;
        if (_finalCameraPath != null)
        {
            var from = t.Position;
            var lift = new Vector3(0f, 0.35f * Vector3.Distance(from, to), 0f);
            _finalCameraPath.owner = t;
            _finalCameraPath.updateAnchorsWithTarget(to, (to - from) * 0.3f + lift, (from - to) * 0.3f + lift);
            _finalCameraPath.play(1f);
        }
        else t.DOMove(to, 1f);
        t.DORotateQuaternion(_finalCameraTransform.Rotation, 1f).SetEase(Ease.InOutQuad);
    }

    private void stopCamera()
    {
        if (_finalCameraPath != null) _finalCameraPath.stop();
        var camera = Camera.Main;
        if (camera != null) camera.Transform.DOKill();
    }
}
