using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class UIFontGpuTests : EngineTest
{
    /// <summary>
    /// Draws white "Jelly" texts on black into the render texture, one for each font size, stacked from the
    /// bottom (one frame of the window, as the game draws it), and reads it back.
    /// </summary>
    private static float[] Texts(RenderTexture rt, UIFont font, params int[] sizes)
    {
        Graphics.SetRenderTarget(rt);
        Graphics.Clear(Color.Black);
        Graphics.SetRenderTarget(null);
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        for (int row = 0; row < sizes.Length; row++)
        {
            var rect = RectTransform.Create("text" + sizes[row], go.Transform);
            rect.AnchorMin = new System.Numerics.Vector2(0, row / (float)sizes.Length);
            rect.AnchorMax = new System.Numerics.Vector2(1, (row + 1) / (float)sizes.Length);
            var text = rect.GameObject.AddComponent<Text>();
            text.Font = font;
            text.Value = "Jelly";
            text.FontSize = sizes[row];
        }
        UISystem.TargetTexture = rt;
        Raylib_cs.Raylib.BeginDrawing();
        UISystem.DrawNow();
        Raylib_cs.Raylib.EndDrawing();
        EngineObject.DestroyImmediate(go);
        return rt.ReadPixels()!;
    }

    /// <summary>Draws one white text on black into the render texture and counts the lit pixels.</summary>
    private static int LitPixels(RenderTexture rt, UIFont font)
    {
        var px = Texts(rt, font, 120);
        int lit = 0;
        for (int i = 0; i < px.Length; i += 4) if (px[i] > 0.5f) lit++;
        return lit;
    }

    /// <summary>"Jelly" at three sizes, one for each rasterised size.</summary>
    private static float[] ThreeSizes(RenderTexture rt, UIFont font) => Texts(rt, font, 20, 50, 100);

    /// <summary>
    /// Once a size's glyphs are in the interface atlas, the font keeps neither that size's own page nor the
    /// glyphs' pictures; a new atlas gets the glyphs again (the sizes rasterised again from the file) and
    /// the texts draw to the very same pixels.
    /// </summary>
    [GpuFact]
    public void A_font_in_the_atlas_lets_its_own_pages_go_and_draws_the_same_from_a_new_atlas() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var rt = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        var font = new UIFont(UIFont.Default.Path);
        var first = ThreeSizes(rt, font);
        Assert.True(first.Count(v => v > 0.5f) > 800);
        CheckPages(font);

        UIDraw.ForgetShadows(); // the atlas is made anew
        var again = ThreeSizes(rt, font);
        Assert.Equal(first, again);
        CheckPages(font);
        Assert.Empty(Logs.Errors);
    });

    // the glyph pictures are gone; of the pages, only those of sizes the atlas had no room for are left
    private static void CheckPages(UIFont font)
    {
        Assert.Equal(0L, font.GlyphPictureBytes);
        Assert.True(font.InAtlas(0), "the smallest size is in the atlas");
        long left = 0;
        for (int k = 0; k < UIFont.RasterSizes.Length; k++)
            if (!font.InAtlas(k)) left += font.PageBytes(k);
        Assert.Equal(left, font.OwnPageBytes);
    }

    [GpuFact]
    public void The_shipped_font_draws_and_a_missing_one_logs_once_and_falls_back_to_it() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var rt = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        // Creating the font is not yet expected to be enough for the error. It is looked for only
        // after the text has been drawn.
        var missing = new UIFont("/no/such/font.ttf");
        int fallback = LitPixels(rt, missing);
        var error = Assert.Single(Logs.Errors);
        Assert.Contains("/no/such/font.ttf", error);
        Assert.False(missing.IsLoaded);

        int shipped = LitPixels(rt, UIFont.Default);
        Assert.True(UIFont.Default.IsLoaded);
        // Equal counts would also result from two empty pictures, so a minimum number of lit
        // pixels is needed for the comparison below to mean anything.
        Assert.True(shipped > 800, $"{shipped} lit pixels");
        Assert.Equal(shipped, fallback);
        Assert.Single(Logs.Errors);
    });

    /// <summary>Ways a font file of the game can be damaged, made from the shipped one.</summary>
    private static byte[] Damaged(string damage)
    {
        byte[] shipped = File.ReadAllBytes(UIFont.Default.Path);
        return damage switch
        {
            "empty" => [],
            "garbage" => Enumerable.Range(0, 40_000).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
            "directory only" => shipped[..200],
            "cut in half" => shipped[..(shipped.Length / 2)],
            "last tenth lost" => shipped[..(shipped.Length * 9 / 10)],
            _ => throw new ArgumentException(damage),
        };
    }

    public static TheoryData<string> Damages => new() { "empty", "garbage", "directory only", "cut in half", "last tenth lost" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_file_is_found_out_before_the_rasteriser_reads_it(string damage) =>
        Assert.NotNull(TrueTypeCheck.Problem(Damaged(damage)));

    [Fact]
    public void The_shipped_font_passes_the_check() => Assert.Null(TrueTypeCheck.Problem(File.ReadAllBytes(UIFont.Default.Path)));

    [GpuTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_file_falls_back_to_the_games_font_with_one_line_naming_it(string damage) => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var rt = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        string path = Path.Combine(Path.GetTempPath(), $"jelly-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, Damaged(damage));
        try
        {
            var damaged = new UIFont(path);
            int fallback = LitPixels(rt, damaged);
            Assert.False(damaged.IsLoaded);
            Assert.StartsWith($"[UIFont::Load] Font file '{path}' could not be used (", Assert.Single(Logs.Errors));
            Assert.Equal(LitPixels(rt, UIFont.Default), fallback);
        }
        finally
        {
            File.Delete(path);
        }
    });
}
