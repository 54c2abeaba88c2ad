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

    /// <summary>Builds the body and shows it, leaving the renderer's material as it is.</summary>
    public void init(Mesh initialMesh, Mesh finalMesh)
    {
        ArgumentNullException.ThrowIfNull(initialMesh);
        ArgumentNullException.ThrowIfNull(finalMesh);
        if (_jellyParams is null) throw new InvalidOperationException("[ElasticMesh::init] no jelly parameters are set");
        if (initialMesh.VertexCount != finalMesh.VertexCount)
            throw new ArgumentException($"[ElasticMesh::init] the initial mesh '{initialMesh.Name}' has {initialMesh.VertexCount} vertices and the final mesh '{finalMesh.Name}' {finalMesh.VertexCount}");

        _initialMesh = initialMesh;
        _finalMesh = finalMesh;
        _maxDistance = 1f;
        _forceToAdd = Vector3.Zero;

        var v = initialMesh.Vertices;
        var n = initialMesh.Normals;
        var t = initialMesh.Triangles;
        var f = finalMesh.Vertices;
        var uv = new Vector2[v.Length];

        var p = _jellyParams;
        BakeCurves();
        _springGetter ??= calculateSpring;
        _damperGetter ??= calculateDamper;
        _elasticVertices = new ElasticVertex[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float noise = Noise.Perlin(v[i].X * p.randomPerlinFactor, v[i].Y * p.randomPerlinFactor);
            float spring = Mathf.Lerp(p.springRandomValues.X, p.springRandomValues.Y, noise);
            float damp = Mathf.Lerp(p.dampRandomValues.X, p.dampRandomValues.Y, noise);
            Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
            _elasticVertices[i] = new ElasticVertex(v[i], f[i], normal, _springGetter, _damperGetter, spring, damp, p.ignoreFixWhenFull);
        }

        _minVertex = finalMesh.Bounds.Min;
        _maxVertex = finalMesh.Bounds.Max;
        // the top reads the dye straight down; the walls read it folded in, so it does not streak down them
        var read = JellyWallMapping.readPoints(f, finalMesh.Normals, finalMesh.Triangles);
        for (int i = 0; i < f.Length; i++) uv[i] = positionToUV(read[i]);

        _positions = (Vector3[])v.Clone();
        _sides = new byte[v.Length];
        var mesh = new Mesh(initialMesh.Name + " (jelly)")
        {
            Vertices = _positions,
            Normals = (Vector3[])n.Clone(),
            UV = uv,
            Colors = (Color[])finalMesh.Colors.Clone(),
        };
        mesh.Triangles = (int[])t.Clone();
        mesh.RecalculateBounds();
        _currentMesh = mesh;
        _topologyVersion = mesh.TopologyVersion;
        BuildTopology(mesh.Triangles, v.Length);
        _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshFilter.SharedMesh = mesh;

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
