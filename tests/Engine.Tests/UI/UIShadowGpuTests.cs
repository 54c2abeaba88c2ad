/*
 * Draws panels with soft shadows into a render texture and checks what a shadow's first frame
 * allocates and which pixels it gives. The test warms up the drawing with one panel, adds a second
 * with another corner radius and softness, and measures that single frame. It then switches the
 * atlas off, forgets the shadows and draws the same scene again for an exact comparison. The
 * target texture and the atlas switch are static, so the test resets both when it ends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>The soft shadows of interface panels: made once per size, without garbage, alike from the atlas and from their own texture.</summary>
public class UIShadowGpuTests : EngineTest
{
    private static Image ShadowedPanel(Transform canvas, Vector2 at, float cornerRadius, float softness)
    {
        var panel = RectTransform.Create("panel", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(320, 260), at).GameObject.AddComponent<Image>();
        panel.CornerRadius = cornerRadius;
        panel.ShadowSoftness = softness;
        panel.ShadowColor = new Color(0.1f, 0f, 0.2f, 0.6f);
        panel.ShadowOffset = new Vector2(0, 14);
        panel.Color = new Color(1f, 0.9f, 0.95f, 1f);
        return panel;
    }

    /// <summary>
    /// Clears the target first, so nothing of an earlier picture is left and two calls can be
    /// compared exactly. DrawNow takes no target: the caller must already have set
    /// UISystem.TargetTexture to the same texture.
    /// </summary>
    private static void Draw(RenderTexture target)
    {
        Graphics.SetRenderTarget(target);
        Graphics.Clear(new Color(0.2f, 0.3f, 0.4f, 1f));
        Graphics.SetRenderTarget(null);
        Raylib_cs.Raylib.BeginDrawing();
        UISystem.DrawNow();
        Raylib_cs.Raylib.EndDrawing();
    }

    [GpuFact]
    public void A_shadow_drawn_for_the_first_time_leaves_no_garbage_and_looks_as_it_does_from_its_own_texture() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ShadowedPanel(canvas.Transform, new Vector2(0, 250), 24, 12);
        for (int i = 0; i < 3; i++) Draw(target); // the drawing is warm, the atlas made

        // a shadow of another size: its picture (about 300 x 300 texels) is made and placed in this frame
        ShadowedPanel(canvas.Transform, new Vector2(0, -200), 110, 36);
        // The count starts after the panel is created, so it covers the drawing alone, and only on
        // this thread. A picture of 300 x 300 texels is 90,000 bytes even at one byte a texel, far
        // over the 16 KiB limit, so a fresh managed buffer for it would fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw(target);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 16 * 1024, $"the frame that made the new shadow allocated {bytes} B");
        var fromAtlas = target.ReadPixels()!;
        // With plain alpha blending the full shadow gives red 0.6 * 0.1 + 0.4 * 0.2 = 0.14 and
        // green 0.4 * 0.3 = 0.12, while the background's lowest channel is 0.2.
        Assert.Contains(fromAtlas, v => v > 0.05f && v < 0.15f); // the shadow's dark tint shows

        UIAtlas.Enabled = false;
        try
        {
            UIDraw.ForgetShadows();
            Draw(target);
            var fromOwnTexture = target.ReadPixels()!;
            Assert.Equal(fromOwnTexture.Length, fromAtlas.Length);
            for (int i = 0; i < fromAtlas.Length; i++)
                Assert.True(fromAtlas[i] == fromOwnTexture[i], $"texel {i / 4} channel {i % 4}: {fromAtlas[i]} from the atlas, {fromOwnTexture[i]} from its own texture");
        }
        finally
        {
            UIAtlas.Enabled = true;
            UISystem.TargetTexture = null;
        }
    });
}
