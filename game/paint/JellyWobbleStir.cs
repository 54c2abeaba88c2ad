using System.Numerics;
using Engine;

/// <summary>
/// The dye swirls gently while the jelly moves: every frame in which the jelly's surface moves faster than
/// <see cref="_restSpeed"/> on average, the fluid gets one soft push where the top moves fastest, round the
/// jelly's middle and along that motion. A still jelly pushes nothing, so the fluid comes to rest and the
/// simulation's rest skip holds; so does a dye of one colour all over (a level's fresh jelly), where a swirl
/// would show nothing.
/// </summary>
public sealed class JellyWobbleStir : Behaviour
{
    public ElasticMesh? _elasticMesh;
    public JellyInjectionSim? _sim;
    /// <summary>Mean speed of the vertices (units per second) below which the jelly counts as still.</summary>
    public float _restSpeed = 0.04f;
    /// <summary>Push (the fluid's velocity units) per unit of the fastest vertex's speed.</summary>
    public float _pushPerSpeed = 45f;
    /// <summary>The strongest push of one frame.</summary>
    public float _maxPush = 70f;
    /// <summary>Width of the push, in texture coordinates.</summary>
    public float _radius = 0.05f;
    /// <summary>Share of the push that runs round the middle (the rest follows the surface's motion).</summary>
    public float _swirlShare = 0.6f;

    private int _phase;

    /// <summary>Pushes given so far (diagnostics).</summary>
    public long pushes { get; private set; }

    protected override void Update()
    {
        var mesh = _elasticMesh;
        var sim = _sim;
        if (mesh == null || sim == null || !sim.isStarted || sim.dyeIsPlain) return;
        var vertices = mesh.vertices;
        if (vertices.Length == 0) return;

        // the mean speed over all vertices; the push goes where one of a rotating third of the top moves fastest
        float total = 0f, best = 0f;
        int bestIndex = -1;
        _phase = (_phase + 1) % 3;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float speed = v.speed.Length();
            if (!float.IsFinite(speed)) return;
            total += speed;
            if (i % 3 == _phase && v.normal.Y > 0.2f && speed > best)
            {
                best = speed;
                bestIndex = i;
            }
        }
        if (total / vertices.Length < _restSpeed || bestIndex < 0) return;

        var vertex = vertices[bestIndex];
        var uv = mesh.positionToUV(vertex.currentPosition);
        var fromMiddle = uv - new Vector2(0.5f, 0.5f);
        var round = fromMiddle.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-fromMiddle.Y, fromMiddle.X)) : Vector2.Zero;
        var along = new Vector2(vertex.speed.X, vertex.speed.Z);
        along = along.LengthSquared() > 1e-8f ? Vector2.Normalize(along) : round;
        var direction = round * _swirlShare + along * (1f - _swirlShare);
        if (direction.LengthSquared() < 1e-8f) return;
        float strength = MathF.Min(_maxPush, best * _pushPerSpeed);
        sim.stir(uv, Vector2.Normalize(direction) * strength, _radius);
        pushes++;
    }
}
