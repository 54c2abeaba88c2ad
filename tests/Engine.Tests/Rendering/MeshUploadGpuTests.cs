using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Meshes handed to the device: what an upload keeps in memory, and what shared upload buffers must never change.</summary>
public class MeshUploadGpuTests
{
    private const int Side = 24;

    /// <summary>A flat grid of n x n vertices over [-1, 1]², positions and triangles only (no colours, UVs or normals).</summary>
    private static Mesh Grid(int n, float scale = 1f)
    {
        var v = new Vector3[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                v[y * n + x] = new Vector3((2f * x / (n - 1) - 1f) * scale, (2f * y / (n - 1) - 1f) * scale, 0);
        var t = new List<int>();
        for (int y = 0; y + 1 < n; y++)
            for (int x = 0; x + 1 < n; x++)
            {
                int a = y * n + x;
                t.AddRange([a, a + n, a + n + 1, a, a + n + 1, a + 1]);
            }
        return new Mesh($"grid{n}") { Vertices = v, Triangles = t.ToArray() };
    }

    private static Mesh Quad(float cx, bool clockwise) => new("quad")
    {
        Vertices = [new(cx - 0.5f, -0.5f, 0), new(cx - 0.5f, 0.5f, 0), new(cx + 0.5f, 0.5f, 0), new(cx + 0.5f, -0.5f, 0)],
        Triangles = clockwise ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2],
    };

    private static Material Unlit() => new(Shader.Find("unlit")!) { Color = Color.White, Cull = CullMode.Back, ZTest = DepthTest.Always, ZWrite = false };

    /// <summary>Draws the meshes in order into a fresh target seen straight along +z and reads it back.</summary>
    private static float[] Draw(params Mesh[] meshes)
    {
        using var rt = new RenderTexture(Side, Side, 0, RenderTextureFormat.ARGBHalf, "mesh upload");
        Graphics.SetRenderTarget(rt);
        Graphics.Clear(Color.Black, clearDepth: false);
        Graphics.SetViewProjection(Matrix4x4.CreateLookAt(new Vector3(0, 0, -3), Vector3.Zero, Vector3.UnitY), Matrix4x4.CreateOrthographic(3, 3, 0.1f, 10));
        var mat = Unlit();
        foreach (var m in meshes) Graphics.DrawMesh(m, Matrix4x4.Identity, mat);
        Graphics.SetRenderTarget(null);
        return rt.ReadPixels()!;
    }

    /// <summary>
    /// Uploading a dozen meshes without colours allocates the stand-in colours and the 16-bit indices once,
    /// for the largest of them, not once per mesh (those copies stayed for each mesh's life).
    /// </summary>
    [GpuFact]
    public void Uploading_meshes_makes_no_copy_per_mesh() => Gpu.Run(() =>
    {
        World.Reset();
        const int n = 48, count = 12;
        var meshes = Enumerable.Range(0, count).Select(_ => Grid(n, 0.5f)).ToArray();
        long oneMeshCopies = (long)n * n * (16 + 12 + 8) + meshes[0].Triangles.Length * 2L;
        Draw(Grid(5)); // the target, the program and the bookkeeping made once

        long before = GC.GetAllocatedBytesForCurrentThread();
        var px = Draw(meshes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(px, v => v > 0.99f); // drawn, in white
        Assert.True(allocated < oneMeshCopies * 3 / 2, $"{allocated} B allocated for {count} uploads; one mesh's copies are {oneMeshCopies} B");
    });

    public static TheoryData<string> Sequences => new() { "small after big", "winding flipped after another upload", "fewer vertices after another upload", "grown after a small one" };

    /// <summary>
    /// Meshes uploaded, changed and uploaded again while others use the same upload buffers draw the very
    /// pixels that a mesh made fresh with the final data draws.
    /// </summary>
    [GpuTheory]
    [MemberData(nameof(Sequences))]
    public void A_mesh_drawn_after_others_shares_nothing_with_them(string sequence) => Gpu.Run(() =>
    {
        World.Reset();
        var big = Grid(40);
        var a = Quad(0.4f, clockwise: true);
        Mesh expected;
        switch (sequence)
        {
            case "small after big":
                Draw(big);
                expected = Quad(0.4f, clockwise: true);
                break;
            case "winding flipped after another upload":
                Draw(a);
                Draw(big);
                a.Triangles = [0, 1, 2, 0, 3, 2]; // the second triangle now faces away
                expected = new Mesh("expected") { Vertices = (Vector3[])a.Vertices.Clone(), Triangles = [0, 1, 2, 0, 3, 2] };
                break;
            case "fewer vertices after another upload":
                Draw(a);
                Draw(big);
                a.Triangles = [];
                a.Vertices = [new(-0.8f, -0.8f, 0), new(-0.8f, 0.8f, 0), new(0.8f, 0.8f, 0)];
                a.Triangles = [0, 1, 2];
                expected = new Mesh("expected") { Vertices = (Vector3[])a.Vertices.Clone(), Triangles = [0, 1, 2] };
                break;
            default:
                Draw(a);
                a = Grid(30, 0.7f);
                Draw(Quad(-0.3f, clockwise: true));
                expected = Grid(30, 0.7f);
                break;
        }
        var drawn = Draw(a);
        Assert.Contains(drawn, v => v > 0.5f);
        Assert.Equal(Draw(expected), drawn);
    });
}
