/*
 * Checks when the interface is drawn afresh and when a finished layer is laid over instead. Build
 * makes a small scene, Draw renders one frame and reads it back, and UILayerCache.LastFrameKept
 * tells which way the frame took. After a change the first frame is drawn directly, the second
 * into the layer, and from the third on the layer is reused; the number of Draw calls in the tests
 * follows from this. UISystem.TargetTexture and the cache's switches are static and shared between
 * the tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>The kept interface layer: used only while nothing changes, never stale, nothing allocated per frame.</summary>
public class UIKeptLayerGpuTests : EngineTest
{
    private static float[] Draw(RenderTexture target)
    {
        // The target is cleared before each frame, so a kept frame must really be laid over it
        // again; nothing left from the frame before can pass for it.
        Graphics.SetRenderTarget(target);
        Graphics.Clear(new Color(0.2f, 0.3f, 0.4f, 1f));
        Graphics.SetRenderTarget(null);
        Raylib_cs.Raylib.BeginDrawing();
        UISystem.DrawNow();
        Raylib_cs.Raylib.EndDrawing();
        return target.ReadPixels()!;
    }

    /// <summary>A canvas with a shadowed rounded panel, a text on it and a sprite of 8x8 pixels at the given place.</summary>
    private static (Image panel, Text text, Texture2D sprite) Build()
    {
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Create("panel", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(600, 300), Vector2.Zero).GameObject.AddComponent<Image>();
        panel.CornerRadius = 60;
        panel.ShadowColor = new Color(0, 0, 0, 0.4f);
        panel.Color = new Color(1, 1, 1, 0.9f);
        var text = RectTransform.Create("text", panel.Transform).Stretch().GameObject.AddComponent<Text>();
        text.Value = "Jelly";
        text.FontSize = 90;
        text.Color = Color.Black;
        var tex = new Texture2D(8, 8, "dot");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                tex.SetPixel(x, y, Color.Red);
        var sprite = RectTransform.Create("sprite", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, -400)).GameObject.AddComponent<Image>();
        sprite.Sprite = new Sprite(tex, new Vector4(0, 0, 8, 8), new Vector2(4, 4));
        return (panel, text, tex);
    }

    private static Vector4 At(float[] px, int w, int h, Vector2 screen)
    {
        // Screen y counts from the top and the rows read back from the bottom. For y = 680 in a
        // height of 960 the row is 960 - 1 - 680 = 279, and each pixel takes four floats.
        int i = ((h - 1 - (int)screen.Y) * w + (int)screen.X) * 4;
        return new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// The kept frames are laid over from a plain copy of the layer (no framebuffer: sampled without
    /// waiting for drawing), to the very same picture as from the layer itself.
    /// </summary>
    [GpuFact]
    public void Kept_frames_come_from_a_plain_copy_with_the_same_picture() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        Build();
        float[] copy = [];
        // Only the last of the four pictures stays in the variable; by then the layer is in use,
        // as the next two checks confirm.
        for (int i = 0; i < 4; i++) copy = Draw(target);
        Assert.True(UILayerCache.LastFrameKept);
        Assert.True(UILayerCache.ShownFromPlainCopy);
        // Switching the source must not count as a change to the interface: the next frame is
        // still a kept one, only taken from the layer itself.
        UILayerCache.LayFromPlainCopy = false;
        try
        {
            var layer = Draw(target);
            Assert.True(UILayerCache.LastFrameKept);
            Assert.False(UILayerCache.ShownFromPlainCopy);
            Assert.Equal(layer, copy);
            Assert.Contains(copy, v => v > 0.9f);
        }
        finally
        {
            // The switch is static, so it is turned back even after a failed check, or later tests
            // would draw from the layer.
            UILayerCache.LayFromPlainCopy = true;
        }
    });

    [GpuFact]
    public void Unchanged_frames_are_kept_and_any_change_is_drawn_in_its_own_frame() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        var (panel, text, sprite) = Build();
        var spot = new Vector2(270, 480 + 200); // the sprite's centre: 400 units, 200 pixels below the middle
        var kept = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Draw(target);
            kept.Add(UILayerCache.LastFrameKept);
        }
        // drawn afresh, drawn into the layer, then laid over from it
        Assert.Equal(new[] { false, false, true, true }, kept);
        Assert.True(At(Draw(target), 540, 960, spot).X > 0.9f, "the red sprite");

        // each of these changes is drawn in the very next frame
        var changes = new (string what, Action change)[]
        {
            ("text", () => text.Value = "Jam"),
            ("colour", () => panel.Color = new Color(1, 0.8f, 0.9f, 0.9f)),
            ("size", () => panel.Rect!.SizeDelta = new Vector2(640, 300)),
            ("sprite pixels", () => sprite.SetPixels(Enumerable.Repeat(Color.Blue, 64).ToArray())),
        };
        foreach (var (what, change) in changes)
        {
            // The picture before the change must itself be a kept frame, otherwise a fresh frame
            // after the change would prove nothing.
            var before = Draw(target);
            Assert.True(UILayerCache.LastFrameKept, what);
            change();
            var after = Draw(target);
            Assert.False(UILayerCache.LastFrameKept, $"after the {what} changed");
            int differing = 0;
            // A channel must differ by more than 0.02, about 5 of 255 steps, so rounding does not
            // count as a visible change.
            for (int i = 0; i < before.Length; i++) if (MathF.Abs(before[i] - after[i]) > 0.02f) differing++;
            Assert.True(differing > 0, $"the {what} change shows");
            // This second frame after the change fills the layer again, so the first Draw of the
            // next round is a kept one.
            Draw(target);
        }
        Assert.True(At(Draw(target), 540, 960, spot).Z > 0.9f, "the sprite's new pixels are shown once kept");
        UISystem.TargetTexture = null;
    });

    [GpuFact]
    public void A_render_texture_drawn_into_makes_the_next_frame_a_fresh_one() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        using var picture = new RenderTexture(16, 16, 0, RenderTextureFormat.ARGB32, "picture");
        UISystem.TargetTexture = target;
        Build();
        var canvas = UISystem.Canvases[0];
        var raw = RectTransform.Create("raw", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(200, 200), new Vector2(0, -200)).GameObject.AddComponent<RawImage>();
        raw.Texture = picture;
        var spot = raw.Rect!.ScreenRect.Center;
        for (int i = 0; i < 4; i++) Draw(target); // the picture is made in the first frame
        Assert.True(UILayerCache.LastFrameKept, "kept while nothing draws into the picture");
        // what is drawn into the picture shows although nothing on the interface changed
        Graphics.SetRenderTarget(picture);
        Graphics.Clear(Color.Green);
        Graphics.SetRenderTarget(null);
        Assert.True(At(Draw(target), 540, 960, spot).Y > 0.9f);
        Assert.False(UILayerCache.LastFrameKept);
        Graphics.SetRenderTarget(picture);
        Graphics.Clear(Color.Red);
        Graphics.SetRenderTarget(null);
        // Two frames pass first, one drawn afresh and one into the layer, so the third shows what
        // the layer holds: red, not the green from before.
        Draw(target);
        Draw(target);
        var kept = At(Draw(target), 540, 960, spot);
        Assert.True(UILayerCache.LastFrameKept);
        Assert.True(kept.X > 0.9f && kept.Y < 0.1f, $"the kept layer shows the picture's last drawing, got {kept}");
        // The static target is let go before the using declaration disposes the texture at the end
        // of the test.
        UISystem.TargetTexture = null;
    });

    [GpuFact]
    public void Kept_and_fresh_frames_allocate_nothing() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        var (panel, _, _) = Build();
        // Leaves out the read-back that Draw does, since the array it returns would be counted as
        // an allocation.
        void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            UISystem.DrawNow();
            Raylib_cs.Raylib.EndDrawing();
        }
        // The 10 warm-up frames also take the cache past its first two fresh frames, so the
        // counted ones are kept.
        Assert.Equal(0, Allocations.PerBatch(Frame, warmUpFrames: 10));
        Assert.True(UILayerCache.LastFrameKept);
        // a panel changing its colour every frame: every frame is drawn afresh
        int n = 0;
        Assert.Equal(0, Allocations.PerBatch(() =>
        {
            // Odd counts give the tinted colour and even ones white, so the value differs from the
            // last frame's each time and the layer cannot be reused.
            panel.Color = (++n & 1) == 0 ? Color.White : new Color(1f, 0.9f, 0.95f, 1f);
            Frame();
        }, warmUpFrames: 10));
        Assert.False(UILayerCache.LastFrameKept);
        UISystem.TargetTexture = null;
    });

    [GpuFact]
    public void Every_font_size_is_drawn_from_the_one_atlas_and_too_wide_a_picture_is_refused() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        Build();
        Draw(target);
        Assert.True(UIAtlas.TryGet(out var atlas));
        foreach (int size in UIFont.RasterSizes)
        {
            var font = UIFont.Default.For(size);
            Assert.True(atlas.Id == font.Texture.Id, $"the {size} px font is drawn from texture {font.Texture.Id} ({font.Texture.Width}x{font.Texture.Height}), not the atlas {atlas.Id}");
            // the glyphs' rectangles were moved with the picture and still lie inside the atlas
            for (int i = 0; i < font.GlyphCount; i++)
            {
                unsafe
                {
                    var r = font.Recs[i];
                    // An upper bound of the atlas width less the glyph's own keeps the right edge
                    // inside as well, not just the left; the next line does the same for the
                    // height.
                    Assert.InRange(r.X, 0, UIAtlas.Width - r.Width);
                    Assert.InRange(r.Y, 0, UIAtlas.Height - r.Height);
                }
            }
        }
        // a picture wider than the atlas is refused (its owner keeps its own texture)
        unsafe
        {
            // The bytes are all zero, so red, green and blue are equal and the picture is not
            // refused for its colour; only its width, one more than the atlas, is left as the
            // cause.
            var wide = new byte[(UIAtlas.Width + 1) * 4];
            fixed (byte* p = wide) Assert.Null(UIAtlas.Place(p, UIAtlas.Width + 1, 1));
        }
        UISystem.TargetTexture = null;
    });

    /// <summary>
    /// Version is a count of changes to the texture's pixels; each way of changing them must raise
    /// it, and reading must leave it alone.
    /// </summary>
    [GpuFact]
    public void A_render_texture_counts_every_way_of_changing_its_pixels() => Gpu.Run(() =>
    {
        using var rt = new RenderTexture(4, 4, 0, RenderTextureFormat.ARGBHalf, "dye");
        var changes = new (string how, Action change)[]
        {
            ("made", () => rt.Create()),
            ("bound for drawing", () =>
            {
                // Binding alone has to count, although nothing is drawn here, because what is
                // drawn while it is bound is not reported one by one.
                Graphics.SetRenderTarget(rt);
                Graphics.SetRenderTarget(null);
            }),
            ("written from the processor", () => Assert.True(rt.WritePixels(new Half[4 * 4 * rt.StoredChannels]))),
        };
        foreach (var (how, change) in changes)
        {
            int before = rt.Version;
            change();
            Assert.True(rt.Version > before, $"{how} counts");
        }
        int now = rt.Version;
        rt.ReadPixels();
        Assert.Equal(now, rt.Version); // reading changes nothing
    });
}
