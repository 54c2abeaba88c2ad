/*
 * Builds HUD components by hand on bare GameObjects and assigns directly the fields they work
 * with. Each test calls one component, lets time pass with Frames or Seconds if it animates, and
 * reads back the text, fill, size or scale. Fields are set before initialize, show or the first
 * update, because those calls already use them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.UI;

/// <summary>The HUD's parts on their own, without a scene.</summary>
public class HudComponentTests : EngineTest
{
    /// <summary>
    /// 0.999 must not read 100% before the goal is really full. 0.57f and 0.29f are stored slightly
    /// below their written values, so multiplying in double precision and truncating would give 56
    /// and 28.
    /// </summary>
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0.876f, "87%")]
    [InlineData(0.57f, "57%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0f, "0%")]
    public void The_percentage_is_the_truncated_whole_percent_in_the_english_format_without_a_translation(float t, string expected)
    {
        var go = new GameObject("percent");
        var p = go.AddComponent<UIPerfectProgress>();
        p._progressText = RectTransform.Create("text", go.Transform).GameObject.AddComponent<Text>();
        p._progressBar = RectTransform.Create("bar", go.Transform).GameObject.AddComponent<Image>();
        p.updateProgress(t);
        Assert.Equal(expected, p._progressText.Value);
        // The bar takes the ratio untruncated: at 0.999 the text says 99% while the fill stays
        // 0.999.
        Assert.Equal(t, p._progressBar.FillAmount);
    }

    [Fact]
    public void The_level_bar_grows_at_its_speed_and_drops_at_once()
    {
        Screen.SetSize(1080, 1920);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var track = RectTransform.Create("track", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(600, 40), Vector2.Zero);
        var bar = RectTransform.Create("bar", track.Transform).Stretch();
        var image = bar.GameObject.AddComponent<Image>();
        var progress = track.GameObject.AddComponent<UILevelGameProgress>();
        progress._progressBar = image;
        progress._progressBarRectTransform = bar;
        progress.initialize();
        Frames(1);
        Assert.False(image.Enabled, "an empty bar is not drawn");
        Assert.Equal(0f, bar.Size.X, 3);

        progress.update(0.5f);
        Assert.True(image.Enabled);
        // The bar grows by 0.1 of the level per second: 2.5 s give 0.25, which is 150 of the
        // track's 600 units. Another 2.6 s would reach 0.51, so the second check also shows that
        // it stops at 0.5.
        Seconds(2.5f);
        Assert.Equal(0.25f, progress._animatedRatioValue, 2);
        Assert.Equal(150f, bar.Size.X, 0);
        Seconds(2.6f);
        Assert.Equal(0.5f, progress._animatedRatioValue, 4);
        Assert.Equal(300f, bar.Size.X, 1);
        // The centred track starts at 540 - 300 = 240 and 960 - 20 = 940; the bar keeps that left
        // edge and grows to the right.
        Assert.Equal(new UIRect(240, 940, 300, 40), bar.ScreenRect);

        progress.update(0.1f);
        // A single frame is enough for a drop to 600 * 0.1 = 60; at the growing speed the bar
        // would still be near 300.
        Frames(1);
        Assert.Equal(60f, bar.Size.X, 1);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 1f)]
    public void A_progress_item_fills_across_its_range_only(float p, float fill)
    {
        // fillFor needs just the two limits: 1.25 gives (1.25 - 1) / (2 - 1) = 0.25, and values
        // outside 1 to 2 are held at 0 or 1.
        var item = new GameObject("item").AddComponent<UIMechanicProgressItem>();
        item._minProgress = 1;
        item._maxProgress = 2;
        Assert.Equal(fill, item.fillFor(p), 4);
    }

    [Fact]
    public void The_tap_text_pulses_while_its_panel_is_shown()
    {
        var go = new GameObject("tap");
        // Kept inactive while it is put together, so that the panel finds its group and text in
        // place when it is activated.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var text = RectTransform.Create("text", go.Transform).GameObject.AddComponent<Text>();
        var panel = go.AddComponent<UITapTap>();
        panel._canvasGroup = group;
        panel._tapText = text;
        panel._scaleTo = 1.2f;
        panel._scaleDuration = 0.5f;
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        panel.show();
        // Each half second is one leg of the pulse: up to 1.2, back to 1, up again.
        Seconds(0.5f);
        Assert.Equal(1.2f, text.Transform.LocalScale.X, 2);
        Seconds(0.5f);
        Assert.Equal(1f, text.Transform.LocalScale.X, 2);
        Seconds(0.5f);
        Assert.Equal(1.2f, text.Transform.LocalScale.X, 2);
        panel.show(); // a second show starts one pulse, not two
        Seconds(0.5f);
        // A restarted pulse peaks 0.5 s after the second show; the old one running on would be
        // back at 1 by now.
        Assert.Equal(1.2f, text.Transform.LocalScale.X, 2);
    }
}
