using System.Numerics;
using Engine.UI;
using Raylib_cs;
using TestSupport;

namespace Engine.Tests.UI;

public class UIAtlasGpuTests : EngineTest
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// What the interface draws from the atlas is what it put there: every grey, each with its own alpha,
    /// comes back as red, green and blue equal to the grey and the same alpha (drawn 1:1 without blending, so
    /// each pixel is one texel). A picture with colour in it is refused, so its owner keeps its own texture.
    /// </summary>
    [GpuFact]
    public unsafe void The_atlas_gives_back_each_grey_and_alpha_it_was_given_and_refuses_colour() => Gpu.Run(() =>
    {
        const int w = 256, h = 2;
        Screen.SetSize(540, 960);
        using var rt = new RenderTexture(w, h, 0, RenderTextureFormat.ARGB32, "atlas read-back");
        Assert.True(UIAtlas.TryGet(out var atlas));
        static byte Alpha(int x) => (byte)((x * 37 + 11) & 255);
        var picture = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                picture[i] = picture[i + 1] = picture[i + 2] = (byte)x;
                picture[i + 3] = Alpha(x);
            }
        (int x, int y) at;
        fixed (byte* p = picture) at = UIAtlas.Place(p, w, h) ?? throw new Xunit.Sdk.XunitException("the grey picture was refused");

        UIDraw.Begin(rt);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        Raylib.DrawTexturePro(atlas, new Rectangle(at.x, at.y, w, h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        UIDraw.End();
        var drawn = rt.ReadPixels()!;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                var got = (Byte(drawn[i]), Byte(drawn[i + 1]), Byte(drawn[i + 2]), Byte(drawn[i + 3]));
                Assert.Equal(((byte)x, (byte)x, (byte)x, Alpha(x)), got);
            }

        foreach (var coloured in new byte[][] { [255, 0, 0, 255], [200, 200, 201, 10], [255, 255, 255, 255, 0, 0, 255, 128] })
            fixed (byte* p = coloured) Assert.Null(UIAtlas.Place(p, coloured.Length / 4, 1));
    });

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);
}
