using System.Numerics;
using Engine;
using TestSupport;
using Xunit.Abstractions;
using Color = Engine.Color;

namespace Game.Tests.Paint;

/// <summary>
/// The paint ball and the candies are drawn dozens at a time, so their meshes carry no more triangles than
/// their look needs: drawn larger than a player ever sees them, each looks as its finer make (48 steps round,
/// 18 from bottom to top, on the same outline) does, within a stated tolerance, seen from above and from
/// the side. The measure itself tells a clearly coarse ball from a round one.
/// </summary>
public class PropMeshDetailGpuTests(ITestOutputHelper output) : EngineTest
{
    // a ball is at most about 40 pixels across at 1080x1920; these are drawn 72 pixels across
    private const int Side = 96;
    private const float Pixels = 72f;
    /// <summary>Mean difference a pixel (red, green and blue summed) over the pixels either picture covers: 0.02 (5 of 255) a channel.</summary>
    private const float MeanTolerance = 0.06f;
    /// <summary>Share of those pixels that differ by more than 0.3 (a silhouette pixel that flips, a moved glint).</summary>
    private const float ChangedTolerance = 0.03f;

    [GpuTheory]
    [InlineData("paint_ball", 0.9f, 0.2f, 0.25f)]
    [InlineData("candy_heart", 1f, 0.45f, 0.65f)]
    [InlineData("candy_star", 0.75f, 0.9f, 0.2f)]
    public void A_prop_looks_as_its_finer_make(string mesh, float r, float g, float b) => Gpu.Run(() =>
    {
        var shipped = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, mesh + ".obj"));
        var (outline, thickness) = Equator(shipped);
        var fine = FacingAs(shipped, Puffy(outline, thickness, 48, 18));
        Assert.True(shipped.Triangles.Length < fine.Triangles.Length, $"{mesh} has {shipped.Triangles.Length / 3} triangles, its finer make {fine.Triangles.Length / 3}");
        var color = new Color(r, g, b, 1f);
        foreach (var (view, eye) in new[] { ("above", new Vector3(0f, 4f, -2.2f)), ("side", new Vector3(0.4f, 0.6f, -4.5f)) })
        {
            var (mean, changed) = Compare(shipped, fine, color, eye, $"{mesh}_{view}");
            output.WriteLine($"{mesh} from {view}: mean difference {mean:0.0000}, changed share {changed:0.0000}");
            Assert.True(mean <= MeanTolerance, $"{mesh} from {view}: mean difference {mean:0.0000} > {MeanTolerance}");
            Assert.True(changed <= ChangedTolerance, $"{mesh} from {view}: {changed:P1} of its pixels change by more than 0.3");
        }
    });

    /// <summary>
    /// On a software renderer a ball or candy small on screen is drawn with its small make: drawn as large as
    /// the templates let a small make be drawn, it looks as the finer make of the full mesh's outline does,
    /// within the same tolerance, at every size up to that.
    /// </summary>
    [GpuTheory]
    [InlineData("paint_ball", 0.9f, 0.2f, 0.25f)]
    [InlineData("candy_heart", 1f, 0.45f, 0.65f)]
    [InlineData("candy_star", 0.75f, 0.9f, 0.2f)]
    public void A_small_make_looks_as_its_finer_make_at_the_largest_size_it_is_drawn(string mesh, float r, float g, float b) => Gpu.Run(() =>
    {
        var content = PaintContent.load();
        var templates = content.particles.Keys.Select(content.particleData).Where(d => d!._mesh == mesh).ToList();
        Assert.NotEmpty(templates);
        var small = Assert.Single(templates.Select(d => d!._smallMesh).Distinct());
        float largest = templates.Max(d => d!._smallMeshBelowPixels);
        Assert.True(largest >= 24f, $"{mesh}: its small make is drawn below {largest} pixels");
        var shipped = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, mesh + ".obj"));
        var coarse = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, small + ".obj"));
        var (outline, thickness) = Equator(shipped);
        var fine = FacingAs(shipped, Puffy(outline, thickness, 48, 18));
        Assert.True(coarse.Triangles.Length < shipped.Triangles.Length, $"{small} has {coarse.Triangles.Length / 3} triangles, {mesh} {shipped.Triangles.Length / 3}");
        var color = new Color(r, g, b, 1f);
        // every 8 pixels from 24 up, and the largest size it is drawn at
        var sizes = Enumerable.Range(0, 16).Select(i => 24f + 8f * i).Where(p => p < largest).Append(largest);
        foreach (var pixels in sizes)
            foreach (var (view, eye) in new[] { ("above", new Vector3(0f, 4f, -2.2f)), ("side", new Vector3(0.4f, 0.6f, -4.5f)) })
            {
                var (mean, changed) = Compare(coarse, fine, color, eye, $"{small}_{view}_{pixels}", pixels);
                output.WriteLine($"{small} from {view}, {pixels} pixels across: mean difference {mean:0.0000}, changed share {changed:0.0000}");
                Assert.True(mean <= MeanTolerance, $"{small} from {view}, {pixels} pixels across: mean difference {mean:0.0000} > {MeanTolerance}");
                Assert.True(changed <= ChangedTolerance, $"{small} from {view}, {pixels} pixels across: {changed:P1} of its pixels change by more than 0.3");
            }
    });

    /// <summary>
    /// The balls and candies are white all over and untextured, so they are drawn with the plain candy
    /// shader, which leaves the texture and the vertex colour out: its picture is the candy shader's, pixel
    /// for pixel, resting in the gel or not. A tinted mesh (the tub) is not, and it would look otherwise.
    /// </summary>
    [GpuTheory]
    [InlineData("paint_ball", false)]
    [InlineData("paint_ball_small", true)]
    [InlineData("candy_heart", true)]
    [InlineData("candy_star_small", false)]
    public void The_plain_shader_draws_a_white_mesh_exactly_as_the_candy_shader(string mesh, bool resting) => Gpu.Run(() =>
    {
        var shape = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, mesh + ".obj"));
        Assert.True(PaintContent.inWhite(shape));
        var color = new Color(0.9f, 0.2f, 0.25f, 1f);
        var candy = PaintContent.candyMaterial("full", color);
        var plain = PaintContent.candyMaterial("plain", color, plain: true);
        Assert.Equal([PaintContent.CandyShader, PaintContent.PlainCandyShader], new[] { candy.Shader.Name, plain.Shader.Name });
        if (resting)
            foreach (var m in new[] { candy, plain })
            {
                m.SetVector("_ContactPlane", new Vector4(0f, 1f, 0f, -0.2f));
                m.SetFloat("_ContactSoftness", 0.5f);
                m.SetColor("_ContactTint", new Color(0.95f, 0.4f, 0.5f, 1f));
            }
        foreach (var (view, eye) in new[] { ("above", new Vector3(0f, 4f, -2.2f)), ("side", new Vector3(0.4f, 0.6f, -4.5f)) })
        {
            var (mean, changed) = Compare(shape, shape, color, eye, $"plain_{mesh}_{view}", materialA: plain, materialB: candy);
            Assert.Equal((0f, 0f), (mean, changed));
        }
        var tub = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, "paint_tub.obj"));
        Assert.False(PaintContent.inWhite(tub));
    });

    [GpuFact]
    public void The_measure_tells_a_coarse_ball_from_a_round_one() => Gpu.Run(() =>
    {
        var shipped = ObjLoader.Load(Assets.PathOf(PaintContent.PropsFolder, "paint_ball.obj"));
        var round = FacingAs(shipped, Puffy(_ => 1f, 1f, 48, 18));
        var coarse = FacingAs(shipped, Puffy(_ => 1f, 1f, 8, 4));
        var (mean, changed) = Compare(coarse, round, new Color(0.9f, 0.2f, 0.25f, 1f), new Vector3(0f, 4f, -2.2f), "coarse_ball");
        output.WriteLine($"an eight-sided ball: mean difference {mean:0.0000}, changed share {changed:0.0000}");
        Assert.True(mean > MeanTolerance || changed > ChangedTolerance, $"an eight-sided ball passes: mean {mean:0.0000}, changed {changed:0.0000}");
    });

    /// <summary>Both meshes drawn alike into a texture (a sun, the candy material); the two measures over the pixels either covers.</summary>
    private static (float mean, float changed) Compare(Mesh a, Mesh b, Color color, Vector3 eye, string name, float pixels = Pixels,
        Material? materialA = null, Material? materialB = null)
    {
        float size = pixels / Side;
        Graphics.SetRenderTarget(null);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = global::GameScenes.GameSetBuilder.sunEuler;
        sun.AddComponent<Light>();
        var view = new RenderTexture(Side, Side, 24, RenderTextureFormat.ARGB32, "prop view");
        var camObject = new GameObject("Camera");
        camObject.Transform.Position = eye;
        camObject.Transform.LookAt(Vector3.Zero);
        var cam = camObject.AddComponent<Camera>();
        // the prop (about 2 units across) fills that share of the view
        cam.FieldOfView = 2f * MathF.Atan(1f / size / eye.Length()) * 180f / MathF.PI;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = view;
        var prop = new GameObject("Prop");
        var filter = prop.AddComponent<MeshFilter>();
        var renderer = prop.AddComponent<MeshRenderer>();
        var candy = PaintContent.candyMaterial("prop", color);
        try
        {
            float[] Shot(Mesh m, Material material, string suffix)
            {
                filter.SharedMesh = m;
                renderer.SharedMaterial = material;
                cam.Render();
                view.SavePng(Gpu.ArtifactPath($"{name}_{suffix}.png"));
                return view.ReadPixels() ?? throw new InvalidOperationException("no device");
            }
            var first = Shot(a, materialA ?? candy, "a");
            var second = Shot(b, materialB ?? candy, "b");
            int covered = 0, changedCount = 0;
            double sum = 0;
            for (int i = 0; i < Side * Side; i++)
            {
                int j = i * 4;
                bool any = first[j] + first[j + 1] + first[j + 2] > 0.02f || second[j] + second[j + 1] + second[j + 2] > 0.02f;
                if (!any) continue;
                covered++;
                float d = MathF.Abs(first[j] - second[j]) + MathF.Abs(first[j + 1] - second[j + 1]) + MathF.Abs(first[j + 2] - second[j + 2]);
                sum += d;
                if (d > 0.3f) changedCount++;
            }
            Assert.True(covered > pixels * pixels / 8, $"{name}: the prop covers only {covered} pixels");
            return ((float)(sum / covered), (float)changedCount / covered);
        }
        finally
        {
            view.Release();
            EngineObject.DestroyImmediate(prop);
            EngineObject.DestroyImmediate(camObject);
            EngineObject.DestroyImmediate(sun);
        }
    }

    /// <summary>The radius round the shipped mesh's equator (as a function of the angle) and its half height.</summary>
    private static (Func<double, float> outline, float thickness) Equator(Mesh mesh)
    {
        var ring = mesh.Vertices.Where(v => MathF.Abs(v.Y) < 1e-5f)
            .Select(v => (a: Math.Atan2(v.Z, v.X), r: MathF.Sqrt(v.X * v.X + v.Z * v.Z)))
            .Select(p => (a: p.a < 0 ? p.a + 2 * Math.PI : p.a, p.r))
            .DistinctBy(p => Math.Round(p.a, 6)).OrderBy(p => p.a).ToArray();
        Assert.True(ring.Length >= 8, $"{mesh.Name}: {ring.Length} vertices on the equator");
        float thickness = mesh.Vertices.Max(v => v.Y);
        float Outline(double angle)
        {
            // linear between the two equator points round the angle (exact at their own angles)
            for (int i = 0; i < ring.Length; i++)
            {
                var p = ring[i];
                var q = ring[(i + 1) % ring.Length];
                double end = i + 1 < ring.Length ? q.a : q.a + 2 * Math.PI;
                double at = angle < p.a ? angle + 2 * Math.PI : angle;
                if (at >= p.a - 1e-9 && at <= end + 1e-9)
                {
                    double t = end - p.a < 1e-12 ? 0 : (at - p.a) / (end - p.a);
                    return (float)(p.r + (q.r - p.r) * t);
                }
            }
            return ring[0].r;
        }
        return (Outline, thickness);
    }

    /// <summary>The mesh with its triangles wound as the shipped one's are (the sign of the volume they enclose).</summary>
    private static Mesh FacingAs(Mesh shipped, Mesh mesh)
    {
        static double Volume(Mesh m)
        {
            double sum = 0;
            var v = m.Vertices;
            var t = m.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
            return sum;
        }
        if (Math.Sign(Volume(shipped)) == Math.Sign(Volume(mesh))) return mesh;
        var flipped = (int[])mesh.Triangles.Clone();
        for (int i = 0; i + 2 < flipped.Length; i += 3) (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        mesh.Triangles = flipped;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A puffed-up outline: each ring of latitude the outline shrunk by its cosine, at the height of its sine times the thickness.</summary>
    private static Mesh Puffy(Func<double, float> outline, float thickness, int segments, int rings)
    {
        var vertices = new List<Vector3> { new(0f, -thickness, 0f) };
        for (int r = 1; r < rings; r++)
        {
            double phi = -Math.PI / 2 + r * Math.PI / rings;
            float c = (float)Math.Cos(phi), y = (float)Math.Sin(phi) * thickness;
            for (int s = 0; s < segments; s++)
            {
                double a = s * 2 * Math.PI / segments;
                float radius = outline(a);
                vertices.Add(new Vector3(radius * c * (float)Math.Cos(a), y, radius * c * (float)Math.Sin(a)));
            }
        }
        vertices.Add(new Vector3(0f, thickness, 0f));
        int top = vertices.Count - 1;
        int At(int ring, int s) => 1 + ring * segments + s;
        var triangles = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            triangles.AddRange([0, At(0, n), At(0, s)]);
            for (int r = 0; r + 1 < rings - 1; r++) triangles.AddRange([At(r, s), At(r, n), At(r + 1, n), At(r, s), At(r + 1, n), At(r + 1, s)]);
            triangles.AddRange([top, At(rings - 2, s), At(rings - 2, n)]);
        }
        var mesh = new Mesh("finer") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
