using System.Numerics;
using Engine;

namespace Game.Tests.Jelly;

/// <summary>Small bodies and plain tuning for the soft-body tests.</summary>
public static class JellyFixtures
{
    /// <summary>Tuning with flat curves: spring gain = springFactor, damping = dampingFactor, every vertex factor 1.</summary>
    public static JellyParametersSO Params(Curve? pull = null, float springFactor = 100f, float dampingFactor = 0.1f,
        float ignoreFixWhenFull = 0.8f, float releaseFactor = 2f) => new()
    {
        _pullCurve = pull ?? Curve.Constant(0, 1, 1),
        _springCurve = Curve.Constant(0, 1, 1),
        _springFactor = springFactor,
        _dampingCurve = Curve.Constant(0, 1, 1),
        _dampingFactor = dampingFactor,
        _springRandomValues = new Vector2(1, 1),
        _dampRandomValues = new Vector2(1, 1),
        _randomPerlinFactor = 1f,
        _releaseFactor = releaseFactor,
        _ignoreFixWhenFull = ignoreFixWhenFull,
    };

    /// <summary>An axis-aligned box as 8 corners and 12 triangles, fronts (clockwise) facing out.</summary>
    public static Mesh Box(Vector3 min, Vector3 max, string name = "box")
    {
        var v = new Vector3[8];
        // The bits of the index choose the corner: bit 0 for x, bit 1 for y, bit 2 for z, where a
        // set bit means the maximum. Corner 5 (binary 101) is max x, min y, max z.
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        // Each face lists its corners in order around the edge, so that cutting it from the first
        // corner to the third gives two triangles that cover it without overlap.
        int[][] faces = { [0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6] };
        var center = (min + max) / 2;
        var t = new List<int>();
        foreach (var f in faces)
        {
            var faceCenter = (v[f[0]] + v[f[1]] + v[f[2]] + v[f[3]]) / 4;
            foreach (var (a, b, c) in new[] { (f[0], f[1], f[2]), (f[0], f[2], f[3]) })
            {
                // The face lists do not have a consistent direction, so the winding is settled
                // here: if the normal points away from the box's centre the order stays, otherwise
                // two corners are swapped. Ray casts depend on this, as they hit front faces only.
                var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vector3.Dot(n, faceCenter - center) > 0) t.AddRange([a, b, c]);
                else t.AddRange([a, c, b]);
            }
        }
        var mesh = new Mesh(name) { Vertices = v };
        mesh.Triangles = t.ToArray();
        // Normals and bounds are derived from the vertices and triangles, so both must be set
        // first.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A mesh of loose points (no triangles) for the per-vertex rules.</summary>
    public static Mesh Points(params Vector3[] points)
    {
        // There are no triangles to derive normals from, so each point gets one pointing up.
        var mesh = new Mesh("points") { Vertices = points, Normals = points.Select(_ => Vector3.UnitY).ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The parameters must be assigned before init, which reads them to set up the vertices.
    /// </summary>
    public static ElasticMesh MakeJelly(Mesh initial, Mesh final, JellyParametersSO? parameters = null)
    {
        var go = new GameObject("Jelly");
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = parameters ?? Params();
        jelly.init(initial, final);
        return jelly;
    }

    /// <summary>A drawn jelly in the given shape, already at it (start and target the same), with the shipped tuning.</summary>
    public static (ElasticMesh jelly, MeshRenderer renderer) MakeDrawnJelly(Mesh shape)
    {
        var go = new GameObject("Jelly");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = JellyParametersSO.loadDefault();
        jelly._meshRenderer = renderer;
        jelly.init(shape, shape.Clone());
        return (jelly, renderer);
    }

    /// <summary>The position fix the jelly's vertices have received in all.</summary>
    public static float TotalFix(ElasticMesh jelly) => jelly.vertices.Sum(v => v.positionFixReceived);

    /// <summary>How far the deepest dent moves a vertex.</summary>
    public static float LargestDent(ElasticMesh jelly) => jelly.vertices.Max(v => v.customOffset.Length());

    /// <summary>
    /// The tolerance is a distance, not a limit per axis. A NaN in the actual value fails the
    /// check, since a comparison with NaN is false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Fails unless two bodies hold the same vertices (every field a step reads) and show the same live
    /// mesh (vertices, normals, texture coordinates, colours, triangles, bounds). With
    /// <paramref name="stepped"/> the bodies may have run frames since: only what the set-up fixes counts
    /// (rest places, normals at rest, factors, texture coordinates, colours, triangles).
    /// </summary>
    public static void AssertSameBody(ElasticMesh expected, ElasticMesh actual, bool stepped = false)
    {
        Assert.Equal(expected.vertices.Length, actual.vertices.Length);
        for (int i = 0; i < expected.vertices.Length; i++)
        {
            var e = expected.vertices[i];
            var a = actual.vertices[i];
            Assert.True((e.initialPosition, e.finalPosition, e.normal) == (a.initialPosition, a.finalPosition, a.normal), $"vertex {i}'s rest places");
            Assert.True((e.springFactor, e.dampFactor, e.ignoreFixWhenFull) == (a.springFactor, a.dampFactor, a.ignoreFixWhenFull), $"vertex {i}'s factors");
            if (!stepped)
            {
                Assert.True((e.currentPosition, e.wantedPosition, e.speed, e.customOffset) == (a.currentPosition, a.wantedPosition, a.speed, a.customOffset), $"vertex {i}'s places");
                Assert.True((e.distanceFromPickAbsolute, e.positionFixReceived, e.requiredPositionFix) == (a.distanceFromPickAbsolute, a.positionFixReceived, a.requiredPositionFix), $"vertex {i}'s fix");
            }
            // the gains are the owning body's own
            Assert.Same(actual, a.springGetter.Target);
            Assert.Same(actual, a.damperGetter.Target);
        }
        var em = expected.currentMesh!;
        var am = actual.currentMesh!;
        Assert.NotSame(em, am);
        Assert.Equal(em.Name, am.Name);
        Assert.Equal(em.UV, am.UV);
        Assert.Equal(em.Colors, am.Colors);
        Assert.Equal(em.Triangles, am.Triangles);
        if (!stepped)
        {
            Assert.Equal(em.Vertices, am.Vertices);
            Assert.Equal(em.Normals, am.Normals);
            Assert.Equal(em.Bounds, am.Bounds);
        }
        Assert.Same(expected.initialMesh, actual.initialMesh);
        Assert.Same(expected.finalMesh, actual.finalMesh);
    }
}
