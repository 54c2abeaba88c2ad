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
        _fall = Transform.DOMove(dropPosition, t).SetEase(Ease.InQuad).OnComplete(() => land(elasticMesh, bindedVertex, dropPosition));
    }

    private void land(ElasticMesh elasticMesh, ElasticVertex bindedVertex, Vector3 dropPosition)
    {
        _fall = null;
        _landed = true;
        var local = elasticMesh.Transform.InverseTransformPoint(dropPosition);
        elasticMesh.addCustomSpeed(local, new Vector3(0f, -1f, 0f) * _jellyHitStrength, _jellyHitCurve, _jellyHitMaxDistance);
        elasticMesh.addCustomFinalPosition(local, new Vector3(0f, -1f, 0f) * _jellyDentStrength, _jellyDentCurve, _jellyDentMaxDistance);
        JellyAudioManager.instance?.candyDrop();
        PaintEffects.play(_landParticle, dropPosition, injectColor);
        _bindedVertex = bindedVertex;
        state = PaintBallParticleState.ON_JELLY;
        HapticManager.instance?.feedback(HapticFeedbackType.FeedbackLight);
    }

    /// <summary>Falls to the ground plane below, shrinks away there and is destroyed.</summary>
    public void dropToGround(float gravityFactor)
    {
        state = PaintBallParticleState.FALLING_TO_GROUND;
        var p = Transform.Position;
        float t = fallTime(p.Y, gravityFactor);
        _fall = Transform.DOMove(new Vector3(p.X, 0f, p.Z), t).SetEase(Ease.InQuad).OnComplete(() =>
        {
            _fall = null;
            state = PaintBallParticleState.ON_GROUND;
            Transform.DOScale(0f, 1f).OnComplete(destroy);
        });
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
        if (state == PaintBallParticleState.FALLING_TO_JELLY && _fall is not null) _fall.Kill(complete: true);
        if (_collider != null) _collider.Enabled = false;
        state = PaintBallParticleState.POPPING;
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
            _elasticMesh.addCustomFinalPosition(local, new Vector3(0f, 1f, 0f) * _jellyDentStrength, _jellyDentCurve, _jellyDentMaxDistance);
        }
        this.dispatchEvent(new Event<PaintParticle>(Events.PAINT_PARTICLE_POPPED, this), false);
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
                var anchor = vertexWorldPosition(_elasticMesh, _bindedVertex) + _bindedVertexOffset;
                Transform.Position = Vector3.Lerp(Transform.Position, anchor, _bindMeshLerp);
                break;
        }
    }

    private static Vector3 vertexWorldPosition(ElasticMesh mesh, ElasticVertex vertex) =>
        mesh.Transform.TransformPoint(vertex.currentPosition);

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
    }
}
