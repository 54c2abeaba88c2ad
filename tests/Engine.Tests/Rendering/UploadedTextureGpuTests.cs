using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Textures filled only from the processor: plain device textures until something draws into them.</summary>
public class UploadedTextureGpuTests
{
    public static TheoryData<RenderTextureFormat, FilterMode> Kinds => new()
    {
        { RenderTextureFormat.ARGBHalf, FilterMode.Bilinear },
        { RenderTextureFormat.ARGBHalf, FilterMode.Point },
        { RenderTextureFormat.RGHalf, FilterMode.Bilinear },
        { RenderTextureFormat.RHalf, FilterMode.Bilinear },
    };

    /// <summary>
    /// The same texels uploaded into a drawable texture and into an uploaded one are sampled to the very
    /// same picture (here stretched to three times the size, so the filtering between texels counts too).
    /// </summary>
    [GpuTheory]
    [MemberData(nameof(Kinds))]
    public void An_uploaded_texture_samples_like_a_drawable_one(RenderTextureFormat format, FilterMode filter) => Gpu.Run(() =>
    {
        World.Reset();
        const int side = 16;
        var drawable = new RenderTexture(side, side, 0, format, "drawable") { FilterMode = filter, WrapMode = TextureWrapMode.Clamp };
        var uploaded = RenderTexture.Uploaded(side, side, format, "uploaded");
        uploaded.FilterMode = filter;
        try
        {
            Assert.True(drawable.Create());
            Assert.True(uploaded.Create());
            Assert.False(uploaded.HasFramebuffer);
            Assert.All(uploaded.ReadPixels()!.Where((_, i) => i % 4 is 0 or 1 || format == RenderTextureFormat.ARGBHalf), v => Assert.Equal(0f, v));

            var rng = new Random(7);
            var texels = new Half[side * side * drawable.StoredChannels];
            for (int i = 0; i < texels.Length; i++) texels[i] = (Half)(rng.NextSingle() * 1.5f);
            Assert.True(drawable.WritePixels(texels));
            Assert.True(uploaded.WritePixels(texels));
            Assert.Equal(drawable.ReadPixels(), uploaded.ReadPixels());

            using var a = new RenderTexture(side * 3, side * 3, 0, RenderTextureFormat.ARGBFloat, "a");
            using var b = new RenderTexture(side * 3, side * 3, 0, RenderTextureFormat.ARGBFloat, "b");
            Graphics.Blit(drawable, a);
            Graphics.Blit(uploaded, b);
            Assert.Equal(a.ReadPixels(), b.ReadPixels());
            Assert.False(uploaded.HasFramebuffer, "sampling and uploading never make a framebuffer");
        }
        finally
        {
            drawable.Release();
            uploaded.Release();
        }
    });

    /// <summary>Something that draws into an uploaded texture after all gets its framebuffer then, and the drawing lands.</summary>
    [GpuFact]
    public void Drawing_into_an_uploaded_texture_makes_its_framebuffer_then() => Gpu.Run(() =>
    {
        World.Reset();
        var uploaded = RenderTexture.Uploaded(8, 8, RenderTextureFormat.ARGBHalf, "uploaded");
        try
        {
            Graphics.SetRenderTarget(uploaded);
            Graphics.Clear(new Color(0.25f, 0.5f, 0.75f, 1f), clearDepth: false);
            Graphics.SetRenderTarget(null);
            Assert.True(uploaded.HasFramebuffer);
            var px = uploaded.ReadPixels()!;
            Assert.Equal([0.25f, 0.5f, 0.75f, 1f], px[..4]);
            Assert.Equal(px[..4], px[^4..]);
        }
        finally
        {
            uploaded.Release();
        }
    });
}
