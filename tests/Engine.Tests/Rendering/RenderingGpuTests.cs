/*
 * Draws on the graphics device and compares the pixels read back with values worked out by hand.
 * Test bodies run inside Gpu.Run, and those that draw call Fresh first, because the World and the
 * active render target are static state shared between tests. Camera tests combine
 * CameraLookingAlongZ, Quad and AddQuad, call Render and look at single pixels. Pass tests use
 * Fill, Blit or DrawMesh and index the array from ReadPixels, which has four floats per texel and
 * starts at the bottom row.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Render textures, full-screen passes and mesh drawing on the graphics device (hidden window).</summary>
public class RenderingGpuTests
{
    /// <summary>
    /// The declarations above the first marker belong to both passes. SCALE reads _MainTex, which
    /// the tests never set themselves: Blit binds its source there. GRADIENT writes a negative blue
    /// on purpose, so a target that clamps would show.
    /// </summary>
    private const string PassShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform float _Scale;
        out vec4 finalColor;
        #pragma pass SCALE
        void main() { finalColor = texture(_MainTex, fragTexCoord) * _Scale; }
        #pragma pass GRADIENT
        void main() { finalColor = vec4(fragTexCoord, -fragTexCoord.x, 1.0); }
        """;

    /// <summary>
    /// A test that failed halfway may have left its target bound, and the next one would then draw
    /// into it.
    /// </summary>
    private static void Fresh()
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
    }

    [GpuTheory]
    [InlineData(RenderTextureFormat.ARGBHalf)]
    [InlineData(RenderTextureFormat.RGHalf)]
    [InlineData(RenderTextureFormat.ARGBFloat)]
    public void FloatTargetsKeepValuesOutsideZeroToOneThroughAPass(RenderTextureFormat format) => Gpu.Run(() =>
    {
        Fresh();
        using var a = new RenderTexture(8, 8, 0, format, "a");
        using var b = new RenderTexture(8, 8, 0, format, "b");
        Assert.True(a.Create());
        // two-channel storage reads back blue 0 and alpha 1
        bool twoChannels = format == RenderTextureFormat.RGHalf;
        var zeros = a.ReadPixels()!;
        // A newly created target must read as zeros before anything is drawn into it.
        for (int i = 0; i < zeros.Length; i++) Assert.Equal(twoChannels && i % 4 == 3 ? 1f : 0f, zeros[i]);

        Graphics.Fill(a, new Vector4(-2.5f, 3.75f, 0.5f, 1f));
        var mat = new Material(Shader.FromSource("test/passes", null, PassShader));
        // The factor -2 turns the fill (-2.5, 3.75, 0.5, 1) into (5, -7.5, -1, -2), so values
        // above 1 and below 0 must survive both the source and the destination.
        mat.SetFloat("_Scale", -2f);
        int scale = mat.Shader.FindPass("SCALE");
        Graphics.Blit(a, b, mat, scale);
        var px = b.ReadPixels()!;
        // StoredChannels tells what the format holds; ReadPixels still returns four floats per
        // texel, hence the steps of 4 below.
        Assert.Equal(twoChannels ? 2 : 4, b.StoredChannels);
        for (int i = 0; i < 64; i++)
        {
            Assert.Equal(5f, px[i * 4], 3);
            Assert.Equal(-7.5f, px[i * 4 + 1], 3);
            Assert.Equal(twoChannels ? 0f : -1f, px[i * 4 + 2], 3);
            Assert.Equal(twoChannels ? 1f : -2f, px[i * 4 + 3], 3);
        }
        // Blit must not leave its destination bound.
        Assert.Null(Graphics.ActiveRenderTarget);
    });

    [GpuFact]
    public void OneChannelHalfTargetHoldsNegativeValues() => Gpu.Run(() =>
    {
        Fresh();
        using var r = new RenderTexture(4, 4, 0, RenderTextureFormat.RHalf, "r");
        // Only red is stored, so the 9s must not show up in it. Index 15 * 4 below is the last
        // texel of the 4 x 4 target.
        Graphics.Fill(r, new Vector4(-0.25f, 9f, 9f, 9f));
        var px = r.ReadPixels()!;
        Assert.Equal(-0.25f, px[0], 3);
        Assert.Equal(-0.25f, px[15 * 4], 3);
    });

    [GpuFact]
    public void FullScreenPassTexCoordsRunFromTheBottomLeftTexel() => Gpu.Run(() =>
    {
        Fresh();
        using var rt = new RenderTexture(16, 8, 0, RenderTextureFormat.ARGBHalf, "gradient");
        var mat = new Material(Shader.FromSource("test/passes", null, PassShader));
        Assert.Equal(2, mat.Shader.PassCount);
        // No source is needed, since this pass reads only its coordinates.
        Graphics.Blit(null, rt, mat, mat.Shader.FindPass("GRADIENT"));
        var px = rt.ReadPixels()!;
        // texel (x, y) centre sits at ((x + 0.5) / w, (y + 0.5) / h); row 0 is the bottom row
        foreach (var (x, y) in new[] { (0, 0), (15, 0), (0, 7), (9, 3) })
        {
            // For texel (9, 3) the index is (3 * 16 + 9) * 4 = 228, and the expected values are
            // 9.5 / 16 = 0.594, 3.5 / 8 = 0.4375 and -0.594.
            int i = (y * 16 + x) * 4;
            Assert.Equal((x + 0.5f) / 16f, px[i], 2);
            Assert.Equal((y + 0.5f) / 8f, px[i + 1], 2);
            Assert.Equal(-(x + 0.5f) / 16f, px[i + 2], 2);
        }
    });

    /// <summary>
    /// Builds a 2 x 2 square in the plane z = 0, centred at x = cx. Both windings use the same
    /// corners and differ only in index order, so culling alone decides whether the square shows.
    /// </summary>
    private static Mesh Quad(bool clockwiseSeenFromMinusZ, float cx = 0f)
    {
        var m = new Mesh("quad")
        {
            Vertices = [new(cx - 1, -1, 0), new(cx - 1, 1, 0), new(cx + 1, 1, 0), new(cx + 1, -1, 0)],
        };
        // seen from z < 0 looking along +z: (-1,-1) -> (-1,1) -> (1,1) runs clockwise
        m.Triangles = clockwiseSeenFromMinusZ ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        // Normals come from the triangles, so this has to follow their assignment.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// The caller owns the returned target and must dispose it. From z = -5 with a 60 degree view,
    /// the plane z = 0 is visible to 5 * tan(30°) = 2.89 units from the centre. In the 32 pixel
    /// target one unit is therefore about 5.5 pixels, and a centred Quad covers roughly columns 11
    /// to 21. The depth bits are needed by the test of near and far surfaces.
    /// </summary>
    private static (Camera cam, RenderTexture rt) CameraLookingAlongZ(int size = 32)
    {
        var rt = new RenderTexture(size, size, 24, RenderTextureFormat.ARGB32, "camera");
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FieldOfView = 60f;
        cam.TargetTexture = rt;
        return (cam, rt);
    }

    /// <summary>
    /// Each call makes its own material, so color and cull mode of one quad cannot affect another.
    /// </summary>
    private static MeshRenderer AddQuad(Mesh mesh, Color color, CullMode cull)
    {
        var go = new GameObject("Quad");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("unlit")!) { Color = color, Cull = cull };
        return r;
    }

    /// <summary>
    /// A face shows when it is clockwise under Back or counter-clockwise under Front. The last row
    /// checks that Off draws even a back face.
    /// </summary>
    [GpuTheory]
    [InlineData(true, CullMode.Back, true)]
    [InlineData(false, CullMode.Back, false)]
    [InlineData(true, CullMode.Front, false)]
    [InlineData(false, CullMode.Front, true)]
    [InlineData(false, CullMode.Off, true)]
    public void ClockwiseFacesAreFrontFaces(bool clockwise, CullMode cull, bool visible) => Gpu.Run(() =>
    {
        Fresh();
        var (cam, rt) = CameraLookingAlongZ();
        using var _ = rt;
        AddQuad(Quad(clockwise), Color.Red, cull);
        cam.Render();
        var c = rt.GetPixel(16, 16);
        if (visible) Assert.True(c.R > 0.9f && c.G < 0.1f, $"expected red, got {c}");
        else Assert.True(c.R < 0.1f, $"expected the black background, got {c}");
    });

    [GpuFact]
    public void WorldRightIsScreenRightAndUpIsUp() => Gpu.Run(() =>
    {
        Fresh();
        var (cam, rt) = CameraLookingAlongZ();
        using var _ = rt;
        // a small quad up and to the right of the view centre
        var m = Quad(true);
        // The corners keep their order, so the old triangles still face the camera. The bounds
        // have to follow the move.
        m.Vertices = [new(0.5f, 0.5f, 0), new(0.5f, 1.5f, 0), new(1.5f, 1.5f, 0), new(1.5f, 0.5f, 0)];
        m.RecalculateBounds();
        AddQuad(m, Color.Green, CullMode.Back);
        cam.Render();
        // The quad's centre (1, 1, 0) lands near screen (21.5, 10.5), which is column 21 and,
        // counted from the bottom, row 31 - 10 = 21. The mirrored positions use column or row 10,
        // well outside the quad, so a flipped image fails.
        var expected = cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        Assert.True(expected.X > 16 && expected.Y < 16, "screen y grows downwards");
        // texture rows count from the bottom
        int tx = (int)expected.X, ty = rt.Height - 1 - (int)expected.Y;
        Assert.True(rt.GetPixel(tx, ty).G > 0.9f);
        Assert.True(rt.GetPixel(rt.Width - 1 - tx, ty).G < 0.1f, "mirrored left-right");
        Assert.True(rt.GetPixel(tx, rt.Height - 1 - ty).G < 0.1f, "mirrored up-down");
    });

    [GpuFact]
    public void EditedMeshIsUploadedAgain() => Gpu.Run(() =>
    {
        Fresh();
        var (cam, rt) = CameraLookingAlongZ();
        using var _ = rt;
        // The quad spans x from -2.5 to -0.5, about columns 2 to 13, so column 6 is covered and 26
        // is not. Moved by 3 it spans about columns 19 to 30 and the two swap.
        var mesh = Quad(true, cx: -1.5f);
        AddQuad(mesh, Color.White, CullMode.Back);
        cam.Render();
        Assert.True(rt.GetPixel(6, 16).R > 0.9f);
        Assert.True(rt.GetPixel(26, 16).R < 0.1f);

        // same vertex count: updated in place
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].X += 3f;
        // Writing to array elements passes no property setter, so the mesh has to be told that its
        // data changed.
        mesh.MarkChanged();
        cam.Render();
        Assert.True(rt.GetPixel(6, 16).R < 0.1f);
        Assert.True(rt.GetPixel(26, 16).R > 0.9f);

        // fewer vertices and triangles: rebuilt
        mesh.Triangles = [];
        mesh.Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0)];
        mesh.Triangles = [0, 1, 2];
        cam.Render();
        // Pixel (12, 18) lies in the upper left half of the old square, the part the single
        // triangle still covers.
        Assert.True(rt.GetPixel(12, 18).R > 0.9f);
        Assert.True(rt.GetPixel(26, 16).R < 0.1f);
    });

    [GpuFact]
    public void NearerOpaqueSurfaceHidesFartherOneWhateverTheOrder() => Gpu.Run(() =>
    {
        Fresh();
        var (cam, rt) = CameraLookingAlongZ();
        using var _ = rt;
        // The near quad is added first: if the order of adding decided, the red one would cover
        // it.
        var near = AddQuad(Quad(true), Color.Blue, CullMode.Back);
        near.Transform.Position = new Vector3(0, 0, -1);
        AddQuad(Quad(true), Color.Red, CullMode.Back);
        cam.Render();
        var c = rt.GetPixel(16, 16);
        Assert.True(c.B > 0.9f && c.R < 0.1f, $"expected blue in front, got {c}");
    });

    [GpuFact]
    public void DrawMeshWritesIntoTheActiveTargetWithAnOrthographicStampView() => Gpu.Run(() =>
    {
        Fresh();
        using var rt = new RenderTexture(20, 20, 0, RenderTextureFormat.ARGBHalf, "stamp");
        // a stamp camera looking down at a 10 x 10 square: texture u along +x, v along +z
        var camGo = new GameObject("Stamp camera");
        camGo.Transform.Position = new Vector3(0, 5, 0);
        camGo.Transform.Rotation = Quat.Euler(90, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.TargetTexture = rt;
        // Only the camera's matrices are used; the drawing is done by DrawMesh below.
        cam.Enabled = false;
        // The target has no depth buffer, so depth test and depth writing are off. The color goes
        // beyond 0 to 1 to show that the stamp is stored unclamped.
        var mat = new Material(Shader.Find("unlit")!) { Color = new Color(2f, -1f, 0.5f, 1f), Cull = CullMode.Off, ZTest = DepthTest.Always, ZWrite = false };
        var quad = Quad(true);
        Graphics.SetRenderTarget(rt);
        Graphics.SetViewProjection(cam.WorldToCameraMatrix, cam.ProjectionMatrix);
        // a 2 x 2 quad lying flat, centred at x = 3, z = -3 (right and towards the bottom)
        var model = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(3, 0, -3);
        Graphics.DrawMesh(quad, model, mat);
        Graphics.SetRenderTarget(null);
        var px = rt.ReadPixels()!;
        int At(int x, int y) => (y * 20 + x) * 4;
        // x = 3 -> u = 0.8 -> column 16; z = -3 -> v = 0.2 -> row 4
        Assert.Equal(2f, px[At(16, 4)], 2);
        Assert.Equal(-1f, px[At(16, 4) + 1], 2);
        // Row 15 is row 4 flipped (19 - 4) and column 3 is column 16 flipped (19 - 16), so these
        // two stay empty only if the stamp is not mirrored.
        Assert.Equal(0f, px[At(16, 15)], 2);
        Assert.Equal(0f, px[At(3, 4)], 2);
    });

    [GpuFact]
    public void SkyGradientFillsTheBackgroundTopToBottom() => Gpu.Run(() =>
    {
        Fresh();
        var (cam, rt) = CameraLookingAlongZ(64);
        using var _ = rt;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.Transform.Rotation = Quat.Euler(-20, 0, 0); // look a little up
        var sky = new Material(Shader.Find("sky")!);
        // Each end of the gradient has a channel of its own, so comparing blue and red between the
        // top row (63) and the bottom row (0) shows its direction without relying on exact colors.
        sky.SetColor("_TopColor", new Color(0f, 0f, 1f));
        sky.SetColor("_BottomColor", new Color(1f, 0f, 0f));
        RenderSettings.Skybox = sky;
        cam.Render();
        var top = rt.GetPixel(32, 63);
        var bottom = rt.GetPixel(32, 0);
        Assert.True(top.B > bottom.B + 0.2f, $"top {top} bottom {bottom}");
        Assert.True(bottom.R > top.R + 0.2f, $"top {top} bottom {bottom}");
    });

    /// <summary>
    /// The cases come from the folder, so a new .fs file is tested without an edit here. Sorting
    /// keeps their order stable, as GetFiles promises none.
    /// </summary>
    public static TheoryData<string> ShippedShaders()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Assets.PathOf("shaders"), "*.fs").OrderBy(f => f)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [GpuTheory]
    [MemberData(nameof(ShippedShaders))]
    public void EveryShippedShaderCompiles(string name) => Gpu.Run(() =>
    {
        // Capturing starts before the lookup so that the log lines can serve as the failure
        // message.
        using var log = Log.Capture();
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.True(shader!.IsSupported, string.Join("\n", log.Lines));
    });

    [GpuFact]
    public void ReleasedRenderTextureCanBeCreatedAgain() => Gpu.Run(() =>
    {
        Fresh();
        // The counter covers the whole process, so the test compares with its starting value
        // instead of zero.
        int before = Graphics.LiveRenderTextures;
        var rt = new RenderTexture(4, 4, 16, RenderTextureFormat.ARGBHalf, "again");
        Assert.True(rt.Create());
        Assert.Equal(before + 1, Graphics.LiveRenderTextures);
        rt.Release();
        Assert.False(rt.IsCreated);
        Assert.Equal(before, Graphics.LiveRenderTextures);
        // Fill creates the released texture again by itself; Create is not called a second time.
        Graphics.Fill(rt, Vector4.One);
        Assert.Equal(1f, rt.ReadPixels()![0]);
        rt.Release();
    });
}
