using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>
/// A camera that clears to the sky draws the sky after the opaque surfaces, only where they left the view
/// uncovered: the pixels must be those of the sky drawn first beneath everything.
/// </summary>
public class SkyPassGpuTests
{
    // a gradient that differs in every row and column, so a sky pixel in the wrong place shows
    private const string SkyShader = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragTexCoord.x, fragTexCoord.y, 0.25, 1.0); }
        """;

    private static Mesh Quad(float x0, float y0, float x1, float y1)
    {
        var m = new Mesh("quad") { Vertices = [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)] };
        m.Triangles = [0, 1, 2, 0, 2, 3];
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private static void AddQuad(Mesh mesh, Color color, float z, bool seeThrough)
    {
        var go = new GameObject("Quad");
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var m = new Material(Shader.Find("unlit")!) { Color = color, Cull = CullMode.Back };
        if (seeThrough) m.Blend = BlendMode.Alpha;
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
    }

    /// <summary>The scene seen into a target with the given depth bits (0: no depth, so the sky goes first).</summary>
    private static float[] Render(int depthBits, bool coverAll)
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        RenderSettings.Skybox = new Material(Shader.FromSource("test/sky", null, SkyShader));
        using var rt = new RenderTexture(48, 48, depthBits, RenderTextureFormat.ARGB32, "sky test");
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = rt;
        if (coverAll) AddQuad(Quad(-20, -20, 20, 20), new Color(0.2f, 0.6f, 0.3f), 2f, seeThrough: false);
        else
        {
            // an opaque surface on the left, a see-through one across the middle (over surface and sky)
            AddQuad(Quad(-3, -3, -0.5f, 3), Color.Red, 0f, seeThrough: false);
            AddQuad(Quad(-1.5f, -1, 1.5f, 1), new Color(0f, 0f, 1f, 0.5f), -1f, seeThrough: true);
        }
        cam.Render();
        var px = rt.ReadPixels()!;
        RenderSettings.Skybox = null;
        World.Reset();
        return px;
    }

    [GpuTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkyAfterTheOpaqueSurfacesGivesThePixelsOfTheSkyBeneathThem(bool coverAll) => Gpu.Run(() =>
    {
        Assert.True(Graphics.CanBlitBehind, "the device has no depth range: the sky is drawn first everywhere");
        var behind = Render(24, coverAll);
        var first = Render(0, coverAll);
        Assert.Equal(first.Length, behind.Length);
        for (int i = 0; i < first.Length; i++)
            Assert.True(first[i] == behind[i], $"pixel {i / 4 % 48},{i / 4 / 48} channel {i % 4}: {behind[i]} instead of {first[i]}");

        float Channel(int x, int y, int c) => behind[(y * 48 + x) * 4 + c];
        if (coverAll)
        {
            Assert.Equal(0.6f, Channel(3, 44, 1), 2); // the surface, no sky anywhere
            return;
        }
        Assert.Equal(1f, Channel(4, 24, 0), 2); // the opaque surface hides the sky
        Assert.Equal(0f, Channel(4, 24, 1), 2);
        Assert.Equal(44.5f / 48f, Channel(44, 3, 0), 2); // uncovered: the sky's gradient at that pixel
        Assert.Equal(3.5f / 48f, Channel(44, 3, 1), 2);
        // see-through over the sky: half sky, half blue (not half black)
        Assert.Equal(0.5f * 30.5f / 48f, Channel(30, 24, 0), 1);
        Assert.Equal(0.5f + 0.5f * 0.25f, Channel(30, 24, 2), 1);
    });
}
