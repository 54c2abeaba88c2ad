using System.Numerics;
using Engine;

/// <summary>
/// What the soft body's set-up makes from a level's two shapes and the jelly's parameters, before any of
/// it is shown: the vertices at rest, the live mesh with its texture coordinates and the frame step's
/// scratch. It follows from those inputs alone (no random draw, no scene object), so it can be made on a
/// worker ahead of the level and taken over in one step; <see cref="ElasticMesh.init(Mesh, Mesh)"/> takes
/// it over, or makes it on the spot when none was made for those shapes. A body is taken over once.
/// </summary>
public sealed class ElasticBody
{
    /// <summary>The parameter values the vertices were made with.</summary>
    public readonly record struct Variation(float perlinFactor, Vector2 springRange, Vector2 dampRange, float ignoreFixWhenFull)
    {
        public static Variation of(JellyParametersSO p) =>
            new(p.randomPerlinFactor, p.springRandomValues, p.dampRandomValues, p.ignoreFixWhenFull);
    }

    public Mesh initialMesh { get; }
    public Mesh finalMesh { get; }
    public Variation variation { get; }
    // the shapes' versions when the body was made from them: a shape changed since makes it stale
    private readonly int _initialVersion;
    private readonly int _finalVersion;

    internal ElasticVertex[] vertices = Array.Empty<ElasticVertex>();
    internal Mesh liveMesh = null!;
    internal Vector3[] positions = Array.Empty<Vector3>();
    internal byte[] sides = Array.Empty<byte>();
    internal int[] triangles = Array.Empty<int>();
    internal Vector4[] normalSums = Array.Empty<Vector4>();
    internal Vector3 minVertex;
    internal Vector3 maxVertex;

    private ElasticBody(Mesh initialMesh, Mesh finalMesh, Variation variation, (int initial, int final) versions)
    {
        this.initialMesh = initialMesh;
        this.finalMesh = finalMesh;
        this.variation = variation;
        (_initialVersion, _finalVersion) = versions;
    }

    /// <summary>The two shapes' versions now, to make a body from them as they are (see <see cref="build"/>).</summary>
    public static (int initial, int final) versionsOf(Mesh initialMesh, Mesh finalMesh) => (initialMesh.Version, finalMesh.Version);

    /// <summary>Whether this body was made from exactly these shapes (as they are now) and parameter values.</summary>
    public bool isFor(Mesh initial, Mesh final, Variation values) =>
        ReferenceEquals(initial, initialMesh) && ReferenceEquals(final, finalMesh) && values == variation
        && initial.Version == _initialVersion && final.Version == _finalVersion;

    /// <summary>
    /// Makes the body for the shapes (same vertices in the same order). Touches nothing but its inputs,
    /// which it only reads: safe on a worker while nothing changes the two shapes. The gain functions are
    /// the owning body's, handed to every vertex. <paramref name="versions"/> are the shapes' versions when
    /// the body was asked for (now when not given): a shape changed since then makes the body stale.
    /// </summary>
    public static ElasticBody build(Mesh initialMesh, Mesh finalMesh, Variation p, Func<float, float> springGetter, Func<float, float> damperGetter,
        (int initial, int final)? versions = null)
    {
        ArgumentNullException.ThrowIfNull(initialMesh);
        ArgumentNullException.ThrowIfNull(finalMesh);
        if (initialMesh.VertexCount != finalMesh.VertexCount)
            throw new ArgumentException($"[ElasticMesh::init] the initial mesh '{initialMesh.Name}' has {initialMesh.VertexCount} vertices and the final mesh '{finalMesh.Name}' {finalMesh.VertexCount}");

        var body = new ElasticBody(initialMesh, finalMesh, p, versions ?? versionsOf(initialMesh, finalMesh));
        var v = initialMesh.Vertices;
        var n = initialMesh.Normals;
        var t = initialMesh.Triangles;
        var f = finalMesh.Vertices;
        var uv = new Vector2[v.Length];

        var vertices = new ElasticVertex[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float noise = Noise.Perlin(v[i].X * p.perlinFactor, v[i].Y * p.perlinFactor);
            float spring = Mathf.Lerp(p.springRange.X, p.springRange.Y, noise);
            float damp = Mathf.Lerp(p.dampRange.X, p.dampRange.Y, noise);
            Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
            vertices[i] = new ElasticVertex(v[i], f[i], normal, springGetter, damperGetter, spring, damp, p.ignoreFixWhenFull);
        }
        body.vertices = vertices;

        body.minVertex = finalMesh.Bounds.Min;
        body.maxVertex = finalMesh.Bounds.Max;
        // the top reads the dye straight down; the walls read it folded in, so it does not streak down them
        var read = JellyWallMapping.readPoints(f, finalMesh.Normals, finalMesh.Triangles);
        for (int i = 0; i < f.Length; i++) uv[i] = ElasticMesh.positionToUV(body.minVertex, body.maxVertex, read[i]);

        body.positions = (Vector3[])v.Clone();
        body.sides = new byte[v.Length];
        var mesh = new Mesh(initialMesh.Name + " (jelly)")
        {
            Vertices = body.positions,
            Normals = (Vector3[])n.Clone(),
            UV = uv,
            Colors = (Color[])finalMesh.Colors.Clone(),
        };
        mesh.Triangles = (int[])t.Clone();
        mesh.RecalculateBounds();
        body.liveMesh = mesh;
        // the live mesh's triangles as built (their indices checked here, once), and room for the normals' sums
        body.triangles = (int[])mesh.Triangles.Clone();
        foreach (int index in body.triangles)
            if ((uint)index >= (uint)v.Length) throw new ArgumentException($"[ElasticMesh::init] triangle index {index} is out of range");
        body.normalSums = new Vector4[v.Length];
        return body;
    }
}
