using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// The closing act of a level (<see cref="GameMechanics.TAP_TAP"/>): the finished jelly rises, every tap
/// bursts a handful of jelly pieces out of it in the colours of the paint balls popped in this level while
/// it shrinks towards half its size, and the last tap makes it vanish. Then the package flies in along its
/// three waypoints; as it sets off on the third leg the mechanic completes, the pieces drop into the
/// package one after another and the camera moves to its final view. No progress, no readiness: it
/// completes by itself.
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

    private List<TapTapParticle> _spawnedParticles = new();
    private Bounds _jellyBounds;
    private int _tapCount;
    private LevelDataSO? _levelData;
    private readonly List<Tween> _collecting = new();

    public TapTapMechanic() => _mechanic = GameMechanics.TAP_TAP;

    public IReadOnlyList<TapTapParticle> spawnedParticles => _spawnedParticles;

    public int tapCount => _tapCount;

    public Bounds jellyBounds => _jellyBounds;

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
        for (int i = _spawnedParticles.Count - 1; i >= 0; i--)
            if (_spawnedParticles[i] != null) DestroyImmediate(_spawnedParticles[i].GameObject);
        _spawnedParticles = new List<TapTapParticle>();
    }

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (active) activateAnimation();
    }

    protected override void Update()
    {
        if (_currentState == MechanicState.ACTIVE && Input.PointerDown) spawn(Input.PointerPosition);
    }

    public void activateAnimation()
    {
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

    /// <summary>One tap at a screen point (pixels from the top left).</summary>
    public void spawn(Vector2 mousePos)
    {
        if (_tapCount >= _wantedTapCount) return;
        _tapCount++;
        HapticManager.Feedback(HapticFeedbackType.FeedbackLight);
        var jelly = _elasticMesh.Transform;
        jelly.DOKill();

        float s = Mathf.Lerp(1f, 0.5f, (float)_tapCount / _wantedTapCount);
        if (_tapCount == _wantedTapCount)
        {
            startPackageAnimation1();
            s = 0f;
        }
        jelly.DOScale(s, 0.5f);

        var q = burstCentre(_jellyBounds, mousePos, Screen.Width, Screen.Height);
        q.X += Rng.Range(-_explodeCenterRandom, _explodeCenterRandom);
        q.Z += Rng.Range(-_explodeCenterRandom, _explodeCenterRandom);
        _elasticMesh.explodeEffect(q, Rng.Range(_explodeForcePerTap.X, _explodeForcePerTap.Y), _explodeForceByDistance, _explodeForceDistanceFactor);

        int count = spawnCount();
        var template = _levelData?.tapTapParticle;
        for (int i = 0; i < count && template is not null && _particleMaterials.Count > 0; i++)
        {
            var go = template.Instantiate(Transform);
            var piece = go.GetComponent<TapTapParticle>()
                ?? throw new InvalidOperationException($"The tap-tap piece template '{template.Name}' has no TapTapParticle");
            _spawnedParticles.Add(piece);
            go.Transform.Position = q;
            piece._rb.SyncFromTransform();
            var velocity = new Vector3(
                Rng.Range(_spawnXZVelocity.X, _spawnXZVelocity.Y) * sign(),
                Rng.Range(_spawnYVelocity.X, _spawnYVelocity.Y),
                Rng.Range(_spawnXZVelocity.X, _spawnXZVelocity.Y) * sign());
            var spin = Rng.InsideUnitSphere * Rng.Range(_angularVelocity.X, _angularVelocity.Y);
            var material = _particleMaterials[Rng.Range(0, _particleMaterials.Count)];
            piece.init(material, velocity, spin);
        }
        foreach (var piece in _spawnedParticles)
            piece.addExplosionForce(Rng.Range(_particleExplosionDistance.X, _particleExplosionDistance.Y),
                Rng.Range(_particleExplosionForce.X, _particleExplosionForce.Y), _particleExplosionUpModifier);

        var audio = JellyAudioManager.instance;
        if (audio != null) audio.jellySplit();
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
