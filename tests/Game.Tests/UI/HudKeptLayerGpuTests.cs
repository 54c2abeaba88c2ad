using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>
/// The HUD as the player sees it is the same whether it is drawn afresh every frame with a texture per
/// picture or laid over from the kept layer with its fonts and shadows in the atlas.
/// </summary>
public class HudKeptLayerGpuTests : EngineTest
{
    /// <summary>
    /// Largest difference of a colour channel allowed between the two drawings: the layer stores premultiplied
    /// colours in 8 bits, which rounds by up to 2/255 alone and by 3/255 at the anti-aliased corner of a
    /// translucent card lying under another translucent screen (the instruction under the level-complete card).
    /// </summary>
    public const float Tolerance = 3.5f / 255f;

    private static readonly Color Backdrop = new(0.55f, 0.78f, 0.93f, 1f);

    /// <summary>One frame of the window: the target cleared to the backdrop, the interface drawn over it.</summary>
    private static float[] Draw(RenderTexture target)
    {
        Graphics.SetRenderTarget(target);
        Graphics.Clear(Backdrop);
        Graphics.SetRenderTarget(null);
        Raylib_cs.Raylib.BeginDrawing();
        UISystem.DrawNow();
        Raylib_cs.Raylib.EndDrawing();
        return target.ReadPixels()!;
    }

    private static HudParts Show(string screens)
    {
        var hud = HudBuilder.build(Scenes.ActiveScene, new DataSO { sound = true });
        Frames(1);
        // one mechanic's panel with its next button, as in play (the others are hidden while it shows)
        var panel = hud.panels[0];
        panel.GameObject.SetActive(true);
        panel._canvasGroup!.Alpha = 1f;
        foreach (var other in hud.panels.Skip(1)) other.GameObject.SetActive(false);
        hud.nextButtons[0].show();
        if (screens is "Settings" or "All") hud.settingsCanvas.GameObject.SetActive(true);
        if (screens == "All")
        {
            hud.levelComplete._completePanel!.SetActive(true);
            hud.levelComplete._canvasGroup!.Alpha = 1f;
            hud.perfectProgress.updateProgress(0.87f);
        }
        Seconds(1.5f);
        return hud;
    }

    /// <summary>The largest channel difference (colour only: the window keeps no alpha) and how many pixels differ at all.</summary>
    private static (float max, int differing) Compare(float[] a, float[] b)
    {
        float max = 0f;
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            float d = 0f;
            for (int c = 0; c < 3; c++) d = MathF.Max(d, MathF.Abs(a[i + c] - b[i + c]));
            if (d > 0.5f / 255f) differing++;
            max = MathF.Max(max, d);
        }
        return (max, differing);
    }

    private static float[] Plain(RenderTexture target)
    {
        UIAtlas.Enabled = false;
        UILayerCache.Enabled = false;
        try
        {
            return Draw(target);
        }
        finally
        {
            UIAtlas.Enabled = true;
            UILayerCache.Enabled = true;
        }
    }

    /// <summary>Draws until the frame is laid over from the kept layer, and returns that frame.</summary>
    private static float[] Kept(RenderTexture target)
    {
        for (int i = 0; i < 3; i++) Draw(target);
        var frame = Draw(target);
        Assert.True(UILayerCache.LastFrameKept, "an unchanged HUD is laid over from the kept layer");
        return frame;
    }

    [GpuTheory]
    [InlineData("Hud", 540, 960)]
    [InlineData("Settings", 540, 960)]
    [InlineData("All", 540, 960)]
    [InlineData("All", 1080, 1920)]
    public void The_kept_hud_looks_like_the_hud_drawn_afresh(string screens, int width, int height) => Gpu.Run(() =>
    {
        Screen.SetSize(width, height);
        using var target = new RenderTexture(width, height, 0, RenderTextureFormat.ARGB32, "hud");
        UISystem.TargetTexture = target;
        var hud = Show(screens);

        var plain = Plain(target);
        var kept = Kept(target);
        var (max, differing) = Compare(plain, kept);
        Assert.True(max <= Tolerance, $"{screens} at {width}x{height}: a channel differs by {max * 255f:0.0}/255 ({differing} pixels differ)");

        // the drawing shows the HUD at all: the next button's berry face stands out from the backdrop
        var face = hud.nextButtons[0].GetComponent<RectTransform>()!.ScreenRect.PointAt(0.14f, 0.72f);
        int at = ((height - 1 - (int)face.Y) * width + (int)face.X) * 4;
        if (screens == "Hud") Assert.True(MathF.Abs(kept[at] - UIStyle.berry.R) < 0.08f && MathF.Abs(kept[at + 1] - UIStyle.berry.G) < 0.08f, $"berry face, got {kept[at]}, {kept[at + 1]}");
        target.SavePng(Gpu.ArtifactPath($"ui-kept-{screens}-{width}.png"));
        UISystem.TargetTexture = null;
    });

    [GpuFact]
    public void A_change_to_the_hud_shows_in_the_next_frame_and_is_kept_after() => Gpu.Run(() =>
    {
        Screen.SetSize(540, 960);
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "hud");
        UISystem.TargetTexture = target;
        var hud = Show("Hud");
        var before = Kept(target);

        // a text, a fill and an opacity change at once; the first frame after is drawn afresh and shows them
        hud.levelNumber._text!.Value = "Level 27";
        hud.progressItems[0]._fillImage!.FillAmount = 0.6f;
        hud.panels[3]._canvasGroup!.Alpha = 0.5f;
        var changed = Draw(target);
        Assert.False(UILayerCache.LastFrameKept);
        Assert.True(Compare(before, changed).differing > 200, "the change is drawn");
        var plain = Plain(target);
        Assert.True(Compare(plain, changed).max <= Tolerance);

        var kept = Kept(target);
        Assert.True(Compare(plain, kept).max <= Tolerance, "the kept layer holds the changed HUD");
        UISystem.TargetTexture = null;
    });
}
