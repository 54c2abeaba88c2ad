using System.Numerics;
using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// A paint ball or candy poured from a box. It falls onto the jelly (dents it, then rides along with its
/// nearest vertex) or past it to the ground (shrinks away there). On the jelly it waits to be popped: it
/// swells, bursts, lifts the dent back out and announces "PAINT_PARTICLE_POPPED" with itself as payload,
/// carrying what the dye injection needs (landing coordinate, colours, stamp shape and timing).
/// </summary>
public class PaintParticle : Behaviour
{
    public float _jellyHitStrength = 1f;
    public float _jellyDentStrength = 0.03f;
    public Curve _jellyHitCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public Curve _jellyDentCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float _jellyHitMaxDistance = 0.6f;
    public float _jellyDentMaxDistance = 0.3f;
    public Vector2 _scaleFactor = new(1f, 1f);
    public float _bindMeshLerp = 0.5f;
    public Collider? _collider;
    public Gradient _injectColor = new(new[] { new GradientColorKey(Color.White, 0f) }, new[] { new GradientAlphaKey(1f, 0f) });
    public float _injectLifetime = 1f;
    public float _popJellyHitStrength = 1f;
    public Vector2 _injectVelocity = new(100f, 200f);
    public Vector2 _injectScale = new(0.2f, 0.6f);
    /// <summary>The burst effect, a pooled effect of the scene's effect factory.</summary>
    public VFXType _popParticle = VFXType.PaintBurst;
    /// <summary>The splash of the landing, a pooled effect as well.</summary>
    public VFXType _landParticle = VFXType.PaintSplash;
    public MeshRenderer? _meshRenderer;
    public Vector2 _popScaleBy = new(1.3f, 1.5f);
    public Vector2 _popScaleDuration = new(0.12f, 0.2f);
    public Mesh? _popPaintMesh;
    /// <summary>
    /// How high a ball on the jelly sits, as a share of its radius from the surface to its centre: 1 rests
    /// on the surface, less sinks it softly into the gel (0 would leave its centre on the surface).
    /// </summary>
    public float _restHeight = 0.7f;

    /// <summary>Texture coordinate of the landing point on the jelly.</summary>
    public Vector2 hitUV;
    public PaintBallParticleState state = PaintBallParticleState.FALLING_TO_GROUND;

    private ElasticVertex? _bindedVertex;
    private Vector3 _bindedVertexOffset;
    private Vector3 _angularVelocity;
    private Vector3 _dropPosition;
    private ElasticMesh? _elasticMesh;
    private Tween? _fall;
    private bool _landed;
    // the dent of the landing, vertex by vertex, so the burst lifts exactly that back out: a record taken
    // from the kept ones at the landing and given back once the burst has lifted it out (or the ball is gone)
    private List<(int index, Vector3 offset)>? _dent;
    private static readonly Stack<List<(int index, Vector3 offset)>> _keptDents = new();
    // the ball's own material, which learns its contact with the gel: made (or taken from those of balls
    // gone) when it first rests, and kept for the next ball when it is gone
    private Material? _contactLook;
    private static readonly Stack<Material> _keptLooks = new();
    // the landing and the end of a fall to the ground, made once a ball
    private Action? _land, _grounded;
    private ElasticVertex? _landingVertex;
    // where the ball sits on the jelly: the bound vertex's index (for its live normal), its radius, and how
    // far it has been nudged along the surface to keep clear of the other balls
    private int _bindedVertexIndex = -1;
    private float _radius;
    private Vector3 _apart;

    // the balls resting on the jelly now, which keep clear of each other
    private static readonly List<PaintParticle> _resting = new();

    static PaintParticle() => World.Resetting += () =>
    {
        _resting.Clear();
        _keptDents.Clear();
        _keptLooks.Clear();
    };

    /// <summary>Materials of balls gone, kept for the next balls to rest (tests and diagnostics).</summary>
    public static int keptLooks => _keptLooks.Count;

    /// <summary>Dent records kept for the next landings (tests and diagnostics).</summary>
    public static int keptDentRecords => _keptDents.Count;

    /// <summary>The ball's radius in the world (from its mesh and scale; 0 without a mesh).</summary>
    public float radius => _radius > 0f ? _radius : measureRadius();

    /// <summary>A fresh random sample of the particle's paint colours on every read.</summary>
    public Color injectColor => _injectColor.Evaluate(Rng.Value);
    public float injectLifetime => _injectLifetime;
    public Vector2 injectVelocity => _injectVelocity;
    public Vector2 injectScale => _injectScale;
    public Mesh? popPaintMesh => _popPaintMesh;

    /// <summary>The jelly vertex the particle rides on, once it has landed.</summary>
    public ElasticVertex? bindedVertex => _bindedVertex;
    public Vector3 dropPosition => _dropPosition;

    /// <summary>Random size and orientation, and a spin for the fall with a speed from the range.</summary>
    public void init(Vector2 maxAngulatVelocity)
    {
        Transform.LocalScale *= _scaleFactor.randomBetweenXY();
        Transform.EulerAngles = Rng.InsideUnitSphere * 360f;
        _angularVelocity = Rng.InsideUnitSphere * maxAngulatVelocity.randomBetweenXY();
    }

    /// <summary>
    /// Seconds of a free fall from rest over <paramref name="distance"/> under the physics gravity times
    /// <paramref name="gravityFactor"/>. Without a downward pull there is no fall time: the move is instant.
    /// </summary>
    public static float fallTime(float distance, float gravityFactor)
    {
        float g = Physics.Gravity.Y * gravityFactor;
        if (!(g < 0f) || distance <= 0f) return 0f;
        return MathF.Sqrt(-2f * distance / g);
    }

    /// <summary>Falls straight onto the jelly at <paramref name="dropPosition"/> (world), then dents it and rides on <paramref name="bindedVertex"/>.</summary>
    public void dropToJelly(ElasticMesh elasticMesh, ElasticVertex bindedVertex, Vector3 dropPosition, float gravityFactor, Vector2 hitUV)
    {
        this.hitUV = hitUV;
        state = PaintBallParticleState.FALLING_TO_JELLY;
        _elasticMesh = elasticMesh;
        _dropPosition = dropPosition;
        float t = fallTime(Vector3.Distance(dropPosition, Transform.Position), gravityFactor);
        // the particle keeps the landing point's place relative to the vertex it rides on
        _bindedVertexOffset = dropPosition - vertexWorldPosition(elasticMesh, bindedVertex);
        _landingVertex = bindedVertex;
        _fall = Transform.DOMove(dropPosition, t).SetEase(Ease.InQuad).OnComplete(_land ??= land);
    }

    private void land()
    {
        var elasticMesh = _elasticMesh!;
        var bindedVertex = _landingVertex!;
        var dropPosition = _dropPosition;
        _landingVertex = null;
        _fall = null;
        _landed = true;
        var local = elasticMesh.Transform.InverseTransformPoint(dropPosition);
        elasticMesh.addCustomSpeed(local, new Vector3(0f, -1f, 0f) * _jellyHitStrength, _jellyHitCurve, _jellyHitMaxDistance);
        _dent ??= _keptDents.Count > 0 ? _keptDents.Pop() : new();
        elasticMesh.addCustomFinalPosition(local, new Vector3(0f, -1f, 0f) * _jellyDentStrength, _jellyDentCurve, _jellyDentMaxDistance, _dent);
        JellyAudioManager.instance?.candyDrop();
        PaintEffects.play(_landParticle, dropPosition, injectColor);
        _bindedVertex = bindedVertex;
        _bindedVertexIndex = Array.IndexOf(elasticMesh.vertices, bindedVertex);
        _radius = measureRadius();
        _apart = Vector3.Zero;
        state = PaintBallParticleState.ON_JELLY;
        if (!_resting.Contains(this)) _resting.Add(this);
        HapticManager.instance?.feedback(HapticFeedbackType.FeedbackLight);
    }

    /// <summary>Falls to the ground plane below, shrinks away there and is destroyed.</summary>
    public void dropToGround(float gravityFactor)
    {
        state = PaintBallParticleState.FALLING_TO_GROUND;
        var p = Transform.Position;
        float t = fallTime(p.Y, gravityFactor);
        _fall = Transform.DOMove(new Vector3(p.X, 0f, p.Z), t).SetEase(Ease.InQuad).OnComplete(_grounded ??= grounded);
    }

    private void grounded()
    {
        _fall = null;
        state = PaintBallParticleState.ON_GROUND;
        Transform.DOScale(0f, 1f).OnComplete(destroy);
    }

    /// <summary>
    /// Swells and bursts. Only a particle on the jelly (or on its way there) bursts, and only once: a
    /// second call while it swells, or a call on one on the ground, does nothing. One still falling lands
    /// at once first, so that the dent its burst lifts out has been made. True when it bursts.
    /// </summary>
    public bool pop()
    {
        if (IsDestroyed) return false;
        if (state != PaintBallParticleState.ON_JELLY && state != PaintBallParticleState.FALLING_TO_JELLY) return false;
        if (state == PaintBallParticleState.FALLING_TO_JELLY && _fall is { } fall) fall.Kill(complete: true);
        if (_collider != null) _collider.Enabled = false;
        state = PaintBallParticleState.POPPING;
        _resting.Remove(this);
        Transform.DOScale(Transform.LocalScale * _popScaleBy.randomBetweenXY(), _popScaleDuration.randomBetweenXY()).OnComplete(popComplete);
        HapticManager.instance?.feedback(HapticFeedbackType.FeedbackLight);
        return true;
    }

    /// <summary>The burst: the effect, the upward kick, the dent lifted back out, the event; gone a second later.</summary>
    public void popComplete()
    {
        PaintEffects.play(_popParticle, Transform.Position, injectColor);
        if (_meshRenderer != null) _meshRenderer.Enabled = false;
        if (_elasticMesh != null && _landed)
        {
            var local = _elasticMesh.Transform.InverseTransformPoint(_dropPosition);
            _elasticMesh.addCustomSpeed(local, new Vector3(0f, 1f, 0f) * _popJellyHitStrength, _jellyHitCurve, _jellyHitMaxDistance);
            // the landing's dent comes back out exactly as it went in, so the bursts leave no creases
            if (_dent is not null) _elasticMesh.undoFinalPosition(_dent);
            keepDentRecord();
        }
        this.dispatchEvent(Events.PAINT_PARTICLE_POPPED, this, false);
        Tweens.DelayedCall(1f, destroy, ignoreTimeScale: true).SetTarget(this);
    }

    public void destroy()
    {
        if (!IsDestroyed) Destroy(GameObject);
    }

    protected override void Update()
    {
        switch (state)
        {
            case PaintBallParticleState.FALLING_TO_GROUND:
            case PaintBallParticleState.FALLING_TO_JELLY:
                var step = _angularVelocity * Time.DeltaTime;
                Transform.LocalRotation = Quat.Euler(step) * Transform.LocalRotation;
                break;
            case PaintBallParticleState.ON_JELLY:
                if (_bindedVertex is null || _elasticMesh == null) break;
                var anchor = restingAnchor(_elasticMesh, _bindedVertex);
                Transform.Position = Vector3.Lerp(Transform.Position, anchor, _bindMeshLerp);
                showContact(_elasticMesh, anchor);
                break;
        }
    }

    /// <summary>
    /// Where the ball sits on the jelly this frame: its landing point on the vertex it rides, lifted along
    /// the surface's normal there by <see cref="_restHeight"/> of its radius, and nudged along the surface
    /// away from any other resting ball it would cut into (each of the two takes half of the overlap).
    /// </summary>
    private Vector3 restingAnchor(ElasticMesh mesh, ElasticVertex vertex)
    {
        var up = surfaceNormal(mesh);
        var onVertex = vertexWorldPosition(mesh, vertex);
        var lift = up * (_radius * _restHeight);
        for (int i = 0; i < _resting.Count; i++)
        {
            var other = _resting[i];
            if (ReferenceEquals(other, this) || other.IsDestroyed) continue;
            float clear = _radius + other._radius;
            var d = onVertex + alongSurface(_bindedVertexOffset + _apart, up) + lift - other.Transform.Position;
            float dist2 = d.LengthSquared();
            if (dist2 >= clear * clear) continue;
            // apart along the surface (not off it); two at the same spot part by their order in the list
            var along = alongSurface(d, up);
            if (along.LengthSquared() < 1e-10f)
            {
                along = Vector3.Cross(up, Vector3.UnitX);
                if (i > _resting.IndexOf(this)) along = -along;
            }
            float dist = MathF.Sqrt(dist2);
            _apart += Vector3.Normalize(along) * ((clear - dist) * 0.5f + 1e-4f);
        }
        float most = 6f * _radius;
        if (_apart.LengthSquared() > most * most) _apart = Vector3.Normalize(_apart) * most;
        var slide = alongSurface(_bindedVertexOffset + _apart, up);
        // slid away from its vertex by more than its radius: it rides the vertex nearest to where it now sits, so it keeps to
        // the surface there (a dent or a slope under it is followed)
        if (_radius > 0f && slide.LengthSquared() > _radius * _radius
            && mesh.getClosestVertex(mesh.Transform.InverseTransformPoint(onVertex + slide)) is { } nearer && !ReferenceEquals(nearer, vertex))
        {
            _bindedVertex = nearer;
            _bindedVertexIndex = Array.IndexOf(mesh.vertices, nearer);
            _bindedVertexOffset = onVertex + slide - vertexWorldPosition(mesh, nearer);
            _apart = Vector3.Zero;
            up = surfaceNormal(mesh);
            onVertex = vertexWorldPosition(mesh, nearer);
            slide = alongSurface(_bindedVertexOffset, up);
            lift = up * (_radius * _restHeight);
        }
        return onVertex + slide + lift;
    }

    /// <summary>Of the ball's radius, how far above the jelly's surface its contact shading reaches.</summary>
    public const float ContactReach = 0.55f;

    /// <summary>
    /// Where the ball meets the jelly it sinks in softly instead of being cut off by the surface: its own
    /// material (made when it first rests) learns the surface's plane under it, and the ball's shader
    /// shades the part near that plane into the gel's colour, darkest where the jelly closes round it.
    /// </summary>
    private void showContact(ElasticMesh mesh, Vector3 anchor)
    {
        if (_meshRenderer is null || _radius <= 0f) return;
        var material = _contactLook ??= ownLook(_meshRenderer);
        var up = surfaceNormal(mesh);
        var surface = anchor - up * (_radius * _restHeight);
        material.SetVector("_ContactPlane", new Vector4(up, Vector3.Dot(up, surface)));
        material.SetFloat("_ContactSoftness", _radius * ContactReach);
        if (mesh.currentMaterial is { } gel) material.SetColor("_ContactTint", gel.Color);
    }

    /// <summary>A material of the renderer's own, a copy of the one it shares: one kept from a ball gone, else a new one.</summary>
    private static Material ownLook(MeshRenderer renderer)
    {
        var shared = renderer.SharedMaterial!;
        Material own;
        if (_keptLooks.Count > 0)
        {
            own = _keptLooks.Pop();
            own.CopyFrom(shared);
            own.Name = shared.Name;
        }
        else own = new Material(shared);
        renderer.Material = own;
        return own;
    }

    /// <summary>The part of <paramref name="v"/> along the surface whose normal is <paramref name="up"/>.</summary>
    private static Vector3 alongSurface(Vector3 v, Vector3 up) => v - up * Vector3.Dot(v, up);

    /// <summary>The jelly's live normal (world) at the vertex the ball rides on; straight up when unknown.</summary>
    private Vector3 surfaceNormal(ElasticMesh mesh)
    {
        var normals = mesh.currentMesh?.Normals;
        if (normals is null || (uint)_bindedVertexIndex >= (uint)normals.Length) return Vector3.UnitY;
        var n = mesh.Transform.TransformDirection(normals[_bindedVertexIndex]);
        return n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private float measureRadius()
    {
        var mesh = (_meshRenderer != null ? _meshRenderer.GetComponent<MeshFilter>() : GetComponent<MeshFilter>())?.SharedMesh;
        if (mesh is null) return 0f;
        var e = mesh.Bounds.Extents;
        var s = Transform.LossyScale;
        return MathF.Max(MathF.Abs(e.X * s.X), MathF.Max(MathF.Abs(e.Y * s.Y), MathF.Abs(e.Z * s.Z)));
    }

    private static Vector3 vertexWorldPosition(ElasticMesh mesh, ElasticVertex vertex) =>
        mesh.Transform.TransformPoint(vertex.currentPosition);

    /// <summary>Gives the (emptied) dent record back for the next ball's landing.</summary>
    private void keepDentRecord()
    {
        if (_dent is null) return;
        _dent.Clear();
        _keptDents.Push(_dent);
        _dent = null;
    }

    protected override void OnDestroy()
    {
        // a ball gone with its dent still in the jelly (the level ended) leaves the dent; its record is kept
        keepDentRecord();
        if (_contactLook is not null) _keptLooks.Push(_contactLook);
        _contactLook = null;
        _resting.Remove(this);
        Tweens.Kill(this);
    }
}
