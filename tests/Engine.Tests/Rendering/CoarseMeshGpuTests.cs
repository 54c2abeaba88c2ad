using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>
/// A mesh with a coarse make is drawn as that make only where fewer triangles are asked for and it shows
/// fewer pixels across than it allows; the size it goes by is the size it is drawn at.
/// </summary>
public class CoarseMeshGpuTests
{
    private const int Side = 64;

    public enum Make { Full, Coarse }

    [GpuTheory]
    // a square one unit across, drawn about 20 pixels across
    [InlineData(false, 1f, 40f, true, Make.Full)]
    [InlineData(true, 1f, 40f, true, Make.Coarse)]
    [InlineData(true, 1f, 40f, false, Make.Full)]
    [InlineData(true, 1f, 12f, true, Make.Full)]
    // scaled up to about 50 pixels: past the 40 it allows
    [InlineData(true, 2.5f, 40f, true, Make.Full)]
    [InlineData(true, 2.5f, 60f, true, Make.Coarse)]
    public void The_coarse_make_is_drawn_only_where_asked_for_and_small(bool fewer, float scale, float belowPixels, bool hasCoarse, Make expected) => Gpu.Run(() =>
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        bool before = Graphics.FewerTrianglesWhenSmall;
        using var rt = new RenderTexture(Side, Side, 24, RenderTextureFormat.ARGB32, "coarse make");
        try
        {
            Graphics.FewerTrianglesWhenSmall = fewer;
            var go = new GameObject("Camera");
            go.Transform.Position = new Vector3(0, 0, -5);
            var cam = go.AddComponent<Camera>();
            cam.FieldOfView = 36f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.TargetTexture = rt;
            // the coarse make is a smaller square, so the width drawn tells the makes apart
            var full = Square("full", 0.5f);
            if (hasCoarse) full.Coarse = Square("coarse", 0.25f);
            full.CoarseBelowPixels = belowPixels;
            var quad = new GameObject("quad");
            quad.Transform.LocalScale = new Vector3(scale);
            quad.AddComponent<MeshFilter>().SharedMesh = full;
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("unlit")!) { Color = Color.Red, Cull = CullMode.Off };
            cam.Render();

            int width = 0;
            for (int x = 0; x < Side; x++)
                if (rt.GetPixel(x, Side / 2).R > 0.5f) width++;
            float across = Graphics.PixelsAcross(full.Bounds, quad.Transform.LocalToWorldMatrix, cam.WorldToCameraMatrix, cam.ProjectionMatrix, Side);
            // the full square drawn is as wide as the size the choice goes by
            float expectedWidth = expected == Make.Full ? across : across / 2f;
            Assert.True(MathF.Abs(width - expectedWidth) <= 1.5f, $"drawn {width} pixels across, the {expected} make is {expectedWidth:0.0} (the square measures {across:0.0})");
        }
        finally
        {
            Graphics.FewerTrianglesWhenSmall = before;
            World.Reset();
        }
    });

    [Fact]
    public void Without_a_coarse_make_or_with_it_off_the_mesh_is_its_own_make()
    {
        bool before = Graphics.FewerTrianglesWhenSmall;
        try
        {
            var full = Square("full", 0.5f);
            full.CoarseBelowPixels = 1e9f;
            Graphics.SetViewProjection(Matrix4x4.CreateLookAt(new Vector3(0, 0, -5), Vector3.Zero, Vector3.UnitY), Matrix4x4.CreatePerspectiveFieldOfView(0.6f, 1f, 0.1f, 100f));
            Graphics.FewerTrianglesWhenSmall = true;
            Assert.Same(full, Graphics.DetailFor(full, Matrix4x4.Identity, 100));
            full.Coarse = Square("coarse", 0.25f);
            Assert.Same(full.Coarse, Graphics.DetailFor(full, Matrix4x4.Identity, 100));
            // behind the eye there is no size to go by: the full make
            Assert.Same(full, Graphics.DetailFor(full, Matrix4x4.CreateTranslation(0, 0, -10), 100));
            Graphics.FewerTrianglesWhenSmall = false;
            Assert.Same(full, Graphics.DetailFor(full, Matrix4x4.Identity, 100));
        }
        finally
        {
            Graphics.FewerTrianglesWhenSmall = before;
            Graphics.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        }
    }

    private static Mesh Square(string name, float half)
    {
        var mesh = new Mesh(name) { Vertices = [new(-half, -half, 0), new(-half, half, 0), new(half, half, 0), new(half, -half, 0)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
