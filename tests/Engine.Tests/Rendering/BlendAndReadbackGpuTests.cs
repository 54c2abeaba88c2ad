/*
 * Draws with a shader that outputs one constant colour, so that results can be worked out by hand,
 * and counts the device objects that drawing creates. The tests run inside Gpu.Run and start with
 * Fresh, which clears the target and matrices left by earlier work. The blend test fills a target,
 * draws over it and reads a pixel back; the allocation test compares a running counter at
 * successive steps.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Blend modes of passes and mesh draws, and the count of device objects.</summary>
public class BlendAndReadbackGpuTests
{
    private const string Constant = """
        #version 330
        uniform vec4 _Value;
        out vec4 finalColor;
        void main() { finalColor = _Value; }
        """;

    /// <summary>
    /// Used for mesh draws. With identity matrices the vertex positions are already clip-space
    /// positions.
    /// </summary>
    private const string ConstantVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The identity view and projection are what let FullQuad cover the whole target, since its
    /// corners lie at -1 and 1.
    /// </summary>
    private static void Fresh()
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        Graphics.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
    }

    /// <summary>A square over the whole clip space (seen from either side).</summary>
    private static Mesh FullQuad()
    {
        var m = new Mesh("full quad") { Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)] };
        m.Triangles = [0, 1, 2, 0, 2, 3];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// These values give a different result for each mode in each colour channel. In red, opaque
    /// gives 0.5, alpha 0.5 * 0.5 + 0.2 * 0.5 = 0.35, additive 0.25 + 0.2 = 0.45 and premultiplied
    /// 0.5 + 0.1 = 0.6.
    /// </summary>
    private static readonly Vector4 Src = new(0.5f, 0.2f, 0.1f, 0.5f);
    private static readonly Vector4 Dst = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// Takes the modes from the enum, so a new one is tested without a change here. It would then
    /// meet the premultiplied formula, the default arm of the expected value, until it gets an arm
    /// of its own.
    /// </summary>
    public static TheoryData<BlendMode, bool> Modes()
    {
        var data = new TheoryData<BlendMode, bool>();
        foreach (var mode in Enum.GetValues<BlendMode>())
        {
            data.Add(mode, false);
            data.Add(mode, true);
        }
        return data;
    }

    [GpuTheory]
    [MemberData(nameof(Modes))]
    public void Every_blend_mode_combines_the_pass_with_the_target(BlendMode mode, bool meshDraw) => Gpu.Run(() =>
    {
        Fresh();
        // Half-float channels avoid the coarse steps of an 8-bit target.
        using var rt = new RenderTexture(4, 4, 0, RenderTextureFormat.ARGBHalf, "blend");
        Graphics.Fill(rt, Dst);
        var mat = new Material(Shader.FromSource("test/constant" + (meshDraw ? "-mesh" : ""), meshDraw ? ConstantVertex : null, Constant))
        {
            Blend = mode,
            Cull = CullMode.Off,
            ZTest = DepthTest.Always,
            ZWrite = false,
        };
        mat.SetVector("_Value", Src);
        if (meshDraw)
        {
            Graphics.SetRenderTarget(rt);
            Graphics.DrawMesh(FullQuad(), Matrix4x4.Identity, mat);
            Graphics.SetRenderTarget(null);
        }
        else
        {
            Graphics.Blit(null, rt, mat);
        }
        var expected = mode switch
        {
            BlendMode.Opaque => Src,
            BlendMode.Alpha => Src * Src.W + Dst * (1 - Src.W),
            BlendMode.Additive => Src * Src.W + Dst,
            _ => Src + Dst * (1 - Src.W), // premultiplied
        };
        var px = rt.ReadPixels()!;
        // The pixels are a flat array of four floats each, so index 5 * 4 is the second pixel of
        // the second row in this 4 by 4 target. Alpha is left out of the comparison.
        for (int c = 0; c < 3; c++) Assert.Equal(expected[c], px[5 * 4 + c], 2);
    });

    [GpuFact]
    public void Device_allocations_count_textures_framebuffers_and_mesh_buffers_and_nothing_on_redraws() => Gpu.Run(() =>
    {
        Fresh();
        // The counter is not set back to zero for this test, so each later check is a difference
        // from this value.
        long start = Graphics.DeviceAllocations;
        using var plain = new RenderTexture(8, 8, 0, RenderTextureFormat.ARGBHalf, "plain");
        Assert.True(plain.Create());
        Assert.Equal(start + 2, Graphics.DeviceAllocations); // texture + framebuffer
        using var deep = new RenderTexture(8, 8, 24, RenderTextureFormat.ARGB32, "deep");
        Assert.True(deep.Create());
        Assert.Equal(start + 5, Graphics.DeviceAllocations); // + texture, framebuffer, depth buffer

        var quad = FullQuad();
        // Uploading before the first draw lets the mesh's six objects be counted apart from the
        // drawing.
        Assert.True(Graphics.UploadMesh(quad));
        Assert.Equal(start + 11, Graphics.DeviceAllocations); // vertex array, four vertex buffers, index buffer
        var mat = new Material(Shader.FromSource("test/constant-mesh", ConstantVertex, Constant)) { Cull = CullMode.Off, ZTest = DepthTest.Always };
        mat.SetVector("_Value", Vector4.One);
        for (int i = 0; i < 3; i++)
        {
            Graphics.SetRenderTarget(plain);
            Graphics.DrawMesh(quad, Matrix4x4.Identity, mat);
            Graphics.Blit(plain, deep);
            Graphics.SetRenderTarget(null);
        }
        // moving vertices refreshes the buffers in place
        quad.Vertices[0] = new Vector3(-0.5f, -1f, 0f);
        // Writing into the vertex array gives no signal by itself; this call tells the renderer
        // that its copy is out of date.
        quad.MarkChanged();
        Graphics.SetRenderTarget(plain);
        Graphics.DrawMesh(quad, Matrix4x4.Identity, mat);
        Graphics.SetRenderTarget(null);
        Assert.Equal(start + 11, Graphics.DeviceAllocations);
        // A mesh without vertices has nothing to upload, which is reported as false and not as an
        // exception.
        Assert.False(Graphics.UploadMesh(new Mesh("empty")));
    });
}
