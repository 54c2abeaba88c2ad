using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A raw image told where its texture holds anything draws only that part, to the same picture.</summary>
public class UIRawImageContentGpuTests : EngineTest
{
    /// <summary>
    /// A 64x32 texture, transparent but for a block of texels, shown in part (its UV rectangle) over a
    /// rectangle at a place and size of no whole pixels, into a target of the window's size and into a
    /// larger one: drawn with its content part it gives the very pixels of the whole image, from a part
    /// that is a small share of the rectangle; a content part outside the shown part draws nothing.
    /// </summary>
    [GpuTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_content_part_alone_gives_the_whole_images_picture(int targetWidth, int targetHeight) => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(targetWidth, targetHeight, 0, RenderTextureFormat.ARGB32, "ui");
        var texture = new Texture2D(64, 32, "block") { FilterMode = FilterMode.Bilinear };
        var pixels = new Color[64 * 32];
        for (int y = 10; y < 16; y++)
            for (int x = 40; x < 48; x++)
                pixels[y * 64 + x] = new Color(0.9f, 0.2f, 0.4f, 0.8f);
        texture.SetPixels(pixels);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var rect = RectTransform.Create("raw", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(611.3f, 403.7f), new Vector2(13.3f, -21.9f));
        var image = rect.GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.UVRect = new Vector4(0.25f, 0.125f, 0.75f, 0.75f);
        float[] Draw() => UIPictures.DrawFresh(target, new Color(0.2f, 0.3f, 0.4f, 1f));
        var whole = Draw();
        // the block with one texel to spare for the filter
        var content = new Vector4(39f / 64f, 9f / 32f, 10f / 64f, 8f / 32f);
        image.ContentRect = content;
        var fromPart = Draw();
        Assert.Equal(whole, fromPart);
        Assert.Contains(whole, v => v > 0.6f && v < 0.95f); // the block shows at all
        Assert.True(image.ShownPart(rect.ScreenRect, 1f, out var part));
        Assert.True(part.Width * part.Height < 0.1f * rect.ScreenRect.Width * rect.ScreenRect.Height, $"drawn part {part} of {rect.ScreenRect}");

        image.ContentRect = new Vector4(0.05f, 0.9f, 0.1f, 0.05f);
        Assert.False(image.ShownPart(rect.ScreenRect, 1f, out _));
        var background = Draw();
        Assert.All(Enumerable.Range(0, background.Length / 4), i => Assert.Equal(0.4f, background[i * 4 + 2], 0.01f));
        EngineObject.DestroyImmediate(canvas);
    });
}
