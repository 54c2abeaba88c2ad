using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Samplers a pass lists in "#pragma nearest" read the nearest texel, clamped at the edges, whatever the texture's own sampling.</summary>
public class NearestSamplingGpuTests
{
    private const string Shader4 = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D src;
        uniform float shift;
        out vec4 finalColor;
        #pragma pass INDEX
        void main() { finalColor = vec4(floor(gl_FragCoord.x), 0.0, 0.0, 1.0); }
        #pragma pass NEAREST
        #pragma nearest src
        void main() { finalColor = texture(src, vec2(fragTexCoord.x + shift, 0.5)); }
        #pragma pass FILTERED
        void main() { finalColor = texture(src, vec2(fragTexCoord.x + shift, 0.5)); }
        """;

    public static TheoryData<string, TextureWrapMode, float, float[]> Cases() => new()
    {
        // a quarter texel to the right of each centre: the texel itself, or a quarter of the way to the next
        { "NEAREST", TextureWrapMode.Clamp, 0.25f / 4f, [0f, 1f, 2f, 3f] },
        { "FILTERED", TextureWrapMode.Clamp, 0.25f / 4f, [0.25f, 1.25f, 2.25f, 3f] },
        // half the texture to the left: beyond the edge the edge texel, even on a repeating texture
        { "NEAREST", TextureWrapMode.Repeat, -0.5f, [0f, 0f, 0f, 1f] },
        { "FILTERED", TextureWrapMode.Repeat, -0.5f, [2f, 3f, 0f, 1f] },
    };

    [GpuTheory]
    [MemberData(nameof(Cases))]
    public void Listed_samplers_read_the_nearest_texel_and_others_keep_the_textures_filtering(string pass, TextureWrapMode wrap, float shift, float[] expected) => Gpu.Run(() =>
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        using var src = new RenderTexture(4, 1, 0, RenderTextureFormat.ARGBHalf, "indices") { WrapMode = wrap };
        using var dst = new RenderTexture(4, 1, 0, RenderTextureFormat.ARGBHalf, "read");
        Assert.Equal(FilterMode.Bilinear, src.FilterMode);
        var mat = new Material(Shader.FromSource("test/nearest", null, Shader4));
        Graphics.Blit(null, src, mat, mat.Shader.FindPass("INDEX"));
        mat.SetTexture("src", src);
        mat.SetFloat("shift", shift);
        // the nearest pass first, so the filtered one shows that the override ends with its pass
        Graphics.Blit(null, dst, mat, mat.Shader.FindPass("NEAREST"));
        Graphics.Blit(null, dst, mat, mat.Shader.FindPass(pass));
        var px = dst.ReadPixels()!;
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], px[i * 4], 2);
    });
}
