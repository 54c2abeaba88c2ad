using System.Numerics;
using Engine;

/// <summary>
/// The jelly's soft body: one damped spring per vertex of the level's mesh (no springs between vertices),
/// each pulled every frame towards the blend of its initial and final position given by its fix, plus the
/// tools' dents and pull. After the step the live mesh (<see cref="currentMesh"/>) is rewritten from the
/// vertices. Also answers geometric questions about the live shape: ray casts, the closest vertex, bounds
/// and the top-down texture coordinates of a point.
/// All points are in the jelly object's own coordinates, except that ray casts take and return world points.
/// Its jobs have a file each: the set-up here, the tools' and effects' operations, the frame step, the ray
/// cast and the normals.
/// </summary>
public partial class ElasticMesh : Behaviour
{
    /// <summary>The longest time step the simulation takes, however long the frame.</summary>
    public const float MaxStep = 0.032f;

    public JellyParametersSO _jellyParams = null!;
    /// <summary>The jelly's renderer; <see cref="init(Mesh, Mesh, Material)"/> gives it the level's material.</summary>
    public MeshRenderer? _meshRenderer;
    private Mesh? _initialMesh;
    private Mesh? _finalMesh;
    private MeshFilter? _meshFilter;
    private ElasticVertex[] _elasticVertices = Array.Empty<ElasticVertex>();
    private float _maxDistance = 1f;
    private Vector3 _forceToAdd;
    private Vector3 _minVertex;
    private Vector3 _maxVertex;
    private Mesh? _currentMesh;
    // a body being made ahead on a worker, with what it is being made from
    private (Mesh initial, Mesh final, ElasticBody.Variation variation, Task<ElasticBody> task)? _prepared;

    // scratch of the frame step and the ray casts, sized at init so that neither allocates
    private Vector3[] _positions = Array.Empty<Vector3>();
    private byte[] _sides = Array.Empty<byte>();
    private Func<float, float>? _springGetter;
    private Func<float, float>? _damperGetter;
    private BakedCurve? _pullTable;
    private BakedCurvePair? _gainTable;
    private int _topologyVersion;
    // the live mesh's triangles as built (checked against the vertex count then), and for every vertex the
    // triangles it belongs to, in triangle order: the normals are summed per vertex from them
    private int[] _triangles = Array.Empty<int>();
    private Vector4[] _normalSums = Array.Empty<Vector4>();

    public Mesh? currentMesh => _currentMesh;
    /// <summary>The renderer's shared material.</summary>
    public Material? currentMaterial => _meshRenderer?.SharedMaterial;
    public ElasticVertex[] vertices => _elasticVertices;
    public Mesh? initialMesh => _initialMesh;
    public Mesh? finalMesh => _finalMesh;

    /// <summary>
    /// Builds the body for a level from its start and target shapes (same vertices in the same order),
    /// shows the live mesh through the object's mesh filter and gives the renderer the level's material.
    /// Fix, offsets, velocities and pick distances start from zero.
    /// </summary>
    public void init(Mesh initialMesh, Mesh finalMesh, Material? material)
    {
        init(initialMesh, finalMesh);
        if (_meshRenderer is not null && material is not null) _meshRenderer.SharedMaterial = material;
    }

    /// <summary>
    /// Builds the body and shows it, leaving the renderer's material as it is. A body made ahead for
    /// these shapes (<see cref="prepare"/>) is taken over; otherwise it is made here.
    /// </summary>
    public void init(Mesh initialMesh, Mesh finalMesh)
    {
        ArgumentNullException.ThrowIfNull(initialMesh);
        ArgumentNullException.ThrowIfNull(finalMesh);
        if (_jellyParams is null) throw new InvalidOperationException("[ElasticMesh::init] no jelly parameters are set");
        BakeCurves();
        ensureGetters();
        var variation = ElasticBody.Variation.of(_jellyParams);
        var body = takePrepared(initialMesh, finalMesh, variation);
        tookPrepared = body is not null;
        adopt(body ?? ElasticBody.build(initialMesh, finalMesh, variation, _springGetter!, _damperGetter!));
    }

    /// <summary>
    /// Starts making the body for these shapes on a worker, for a later <see cref="init(Mesh, Mesh)"/> with
    /// them to take over (what it makes draws nothing from the random source and touches no scene object).
    /// A body asked for before and not yet taken is dropped.
    /// </summary>
    public void prepare(Mesh initialMesh, Mesh finalMesh)
    {
        ArgumentNullException.ThrowIfNull(initialMesh);
        ArgumentNullException.ThrowIfNull(finalMesh);
        if (_jellyParams is null) return;
        ensureGetters();
        var variation = ElasticBody.Variation.of(_jellyParams);
        Func<float, float> spring = _springGetter!, damper = _damperGetter!;
        var versions = ElasticBody.versionsOf(initialMesh, finalMesh);
        _prepared = (initialMesh, finalMesh, variation, Task.Run(() => ElasticBody.build(initialMesh, finalMesh, variation, spring, damper, versions)));
    }

    /// <summary>Whether a body made ahead for these shapes is waiting to be taken over; with <paramref name="finished"/>, only once the worker is done.</summary>
    public bool hasPrepared(Mesh initialMesh, Mesh finalMesh, bool finished = false) =>
        _prepared is { } p && ReferenceEquals(p.initial, initialMesh) && ReferenceEquals(p.final, finalMesh)
        && (!finished || p.task.IsCompleted);

    /// <summary>Whether the last <see cref="init(Mesh, Mesh)"/> took over a body made ahead (diagnostics and tests).</summary>
    public bool tookPrepared { get; private set; }

    // the body made ahead, if it is for exactly these shapes and values; a worker still making it is waited
    // for (what it makes is what would be made here). One that failed is made again here, where its error
    // is raised as before.
    private ElasticBody? takePrepared(Mesh initialMesh, Mesh finalMesh, ElasticBody.Variation variation)
    {
        if (_prepared is not { } p) return null;
        _prepared = null;
        if (!ReferenceEquals(p.initial, initialMesh) || !ReferenceEquals(p.final, finalMesh) || p.variation != variation) return null;
        try
        {
            p.task.Wait();
        }
        catch (AggregateException)
        {
            return null;
        }
        var body = p.task.Result;
        return body.isFor(initialMesh, finalMesh, variation) ? body : null;
    }

    private void ensureGetters()
    {
        _springGetter ??= calculateSpring;
        _damperGetter ??= calculateDamper;
    }

    private void adopt(ElasticBody body)
    {
        _initialMesh = body.initialMesh;
        _finalMesh = body.finalMesh;
        _maxDistance = 1f;
        _forceToAdd = Vector3.Zero;
        _elasticVertices = body.vertices;
        _minVertex = body.minVertex;
        _maxVertex = body.maxVertex;
        _positions = body.positions;
        _sides = body.sides;
        _currentMesh = body.liveMesh;
        _topologyVersion = body.liveMesh.TopologyVersion;
        _triangles = body.triangles;
        _normalSums = body.normalSums;
        _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshFilter.SharedMesh = body.liveMesh;

        // the tap-tap burst of the previous level shrinks the jelly to nothing
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The live mesh's bounds, recomputed from its current vertices.</summary>
    public Bounds getMeshBounds()
    {
        if (_currentMesh is null) return default;
        _currentMesh.RecalculateBounds();
        return _currentMesh.Bounds;
    }

    public void release()
    {
        float factor = _jellyParams.releaseFactor;
        foreach (var vertex in _elasticVertices) vertex.release(factor);
    }

    /// <summary>Shows the random factors as vertex colours (spring, damp, 0, 1): a visual check for designers.</summary>
    public void updateColors()
    {
        if (_currentMesh is null) return;
        var colors = _currentMesh.Colors;
        int count = Math.Min(colors.Length, _elasticVertices.Length);
        for (int i = 0; i < count; i++)
            colors[i] = new Color(_elasticVertices[i].springFactor, _elasticVertices[i].dampFactor, 0f, 1f);
        _currentMesh.MarkChanged();
    }


}
