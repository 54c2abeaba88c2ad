/*
 * Draws the game scene and the HUD into one texture and samples it at points taken from the HUD's
 * own screen rects, so layout and drawing have to agree. StartDrawn sizes the screen, starts the
 * level and sets up the texture; PixelAt, Near and Save then read, compare and store it. A sample
 * shows the last frame drawn, so after a change of state the tests let time pass before they look.
 * Each test body runs inside Gpu.Run and releases the texture at its end.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>The HUD as drawn over the game scene: pixels where the layout puts its elements.</summary>
public class HudGpuTests : HudSceneTest
{
    /// <summary>
    /// Created by StartDrawn, which has to run before PixelAt or Save.
    /// </summary>
    private RenderTexture _frame = null!;
    /// <summary>
    /// The latest readback, four floats per pixel, replaced by each PixelAt call.
    /// </summary>
    private float[] _pixels = null!;

    private void StartDrawn(int width, int height, params GameMechanics[] mechanics)
    {
        World.Reset();
        // Screen and texture share one size, so a screen point maps to exactly one texel. Camera
        // and UISystem both get the texture: one draws the scene, the other the HUD over it.
        Screen.SetSize(width, height);
        StartGame(mechanics);
        _frame = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32, "frame");
        Game.set.camera.TargetTexture = _frame;
        UISystem.TargetTexture = _frame;
        Frames(2);
    }

    private Vector3 PixelAt(Vector2 screen)
    {
        _pixels = _frame.ReadPixels()!;
        // Screen y counts down from the top while the rows read back start at the bottom. In a
        // 540x960 frame the point (10, 10) is row 949, so its red value is at (949 * 540 + 10) *
        // 4. The point must lie inside the frame, or the index hits another row or leaves the
        // array.
        int x = (int)screen.X, y = _frame.Height - 1 - (int)screen.Y;
        int i = (y * _frame.Width + x) * 4;
        return new Vector3(_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>
    /// Measures the distance in RGB and ignores alpha. A tolerance of 0.1 allows one channel to be
    /// off by almost 0.1, or all three by about 0.057 each.
    /// </summary>
    private static bool Near(Vector3 c, Color want, float tolerance = 0.1f) =>
        Vector3.Distance(c, new Vector3(want.R, want.G, want.B)) < tolerance;

    /// <summary>A point on the face of a button, left of its label and below its gloss.</summary>
    private static Vector2 FaceOf(Component button)
    {
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return r.PointAt(0.14f, 0.72f);
    }

    private void Save(string name)
    {
        Assert.True(_frame.SavePng(Gpu.ArtifactPath(name)));
    }

    [GpuTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_next_button_is_drawn_where_the_layout_puts_it(int width, int height) => Gpu.Run(() =>
    {
        StartDrawn(width, height, GameMechanics.MESH_MANIPULATION);
        Seconds(0.6f);
        var next = NextButtonOf(GameMechanics.MESH_MANIPULATION);
        var rect = next.GetComponent<RectTransform>()!;
        // laid out 520x160 reference units, centred at the bottom (nothing to touch is there), a gap above the edge
        float s = width / 1080f;
        // At a width of 540 the scale is 0.5, so the button is 260x80 and starts at x = 270 - 130
        // = 140.
        Assert.Equal(new UIRect(width / 2f - 260 * s, height - (160 + SafeArea.GapReference) * s, 520 * s, 160 * s), rect.ScreenRect);
        Frames(1);
        // Checked first so that a berry pixel found later must come from the button and not from
        // the scene behind it.
        Assert.False(Near(PixelAt(FaceOf(next)), UIStyle.berry), "no button before the mechanic is ready");

        Mechanics[0].reachGoal();
        // The button waits out the ready moment before it slides in; the extra 0.6 s let the slide
        // finish, as the rect is read where the button rests.
        Seconds(UIShapeMatch.ReadyMomentDuration + 0.6f);
        Assert.True(Near(PixelAt(FaceOf(next)), UIStyle.berry), $"the button's face at {FaceOf(next)} is {PixelAt(FaceOf(next))}");
        // the level pill is a white panel with dark lettering in it
        var pill = Hud.levelNumber.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Near(PixelAt(pill.PointAt(0.06f, 0.5f)), Color.White, 0.08f));
        int dark = 0;
        // Samples about 50 points along the middle of the pill. Many fall between the strokes of
        // the letters, so five dark ones are enough. Each sample reads the whole texture back.
        for (float fx = 0.25f; fx < 0.75f; fx += 0.01f)
            if (PixelAt(pill.PointAt(fx, 0.5f)).X < 0.7f) dark++;
        Assert.True(dark >= 5, $"the level number is drawn ({dark} dark samples)");
        Save($"ui-next-{width}.png");
        _frame.Release();
    });

    [GpuFact]
    public void The_level_complete_screen_shows_the_full_ring_its_three_gold_stars_confetti_and_its_button() => Gpu.Run(() =>
    {
        StartDrawn(540, 960, GameMechanics.TAP_TAP);
        Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
        Seconds(1.3f);
        var confetti = Hud.levelComplete._confetti!;
        // Pieces move and may be outside the picture, so one is chosen whose centre lies more than
        // 20 pixels inside the 540x960 frame, where PixelAt can read it. First throws if there is
        // none.
        var flying = confetti._pieces.First(p => p.GameObject.ActiveSelf && p.ScreenRect.Center.Y is > 20 and < 940 && p.ScreenRect.Center.X is > 20 and < 520);
        var piece = flying.GetComponent<Engine.UI.Image>()!;
        Assert.True(Near(PixelAt(flying.ScreenRect.Center), piece.Color, 0.2f), $"a confetti piece shows at {flying.ScreenRect.Center}: {PixelAt(flying.ScreenRect.Center)}");
        Save("ui-complete-confetti.png");
        // Three seconds after the event the stars are lit, the count has reached 100% and the ring
        // is closed.
        Seconds(1.7f);
        foreach (var star in Hud.levelComplete._stars!._stars)
        {
            var centre = star.Rect!.ScreenRect.Center;
            Assert.True(Near(PixelAt(centre), LevelCompleteBuilder.gold, 0.15f), $"{star.GameObject.Name} is lit gold: {PixelAt(centre)}");
        }
        Assert.Equal("100%", Hud.perfectProgress._progressText!.Value);
        Assert.True(Near(PixelAt(FaceOf(Hud.nextLevelButton)), UIStyle.berry));
        var ring = Hud.perfectProgress.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Near(PixelAt(ring.PointAt(0.04f, 0.5f)), UIStyle.berry), "the ring is full");
        Save("ui-complete.png");
        _frame.Release();
    });

    [GpuFact]
    public void The_settings_menu_is_drawn_over_a_dimmed_hud() => Gpu.Run(() =>
    {
        StartDrawn(540, 960, GameMechanics.MESH_MANIPULATION);
        Seconds(0.6f);
        var corner = new Vector2(10, Screen.Height - 10);
        // The colour of the scene in this corner is not known beforehand, so the dimming is judged
        // against the same pixel before the menu opens.
        var before = PixelAt(corner);
        Tap(Hud.settingsButton);
        Seconds(0.5f);
        var after = PixelAt(corner);
        Assert.True(after.X < before.X - 0.05f, $"the screen behind the menu is dimmed ({before} → {after})");
        var toggle = Hud.settings._soundButton!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Near(PixelAt(toggle.PointAt(0.25f, 0.5f)), Color.FromHex("#E8578A"), 0.12f), "the sound toggle shows on");
        Save("ui-settings.png");
        _frame.Release();
    });

    [GpuFact]
    public void The_level_bar_and_the_steps_show_the_progress() => Gpu.Run(() =>
    {
        StartDrawn(540, 960, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.TAP_TAP);
        Manager.nextMechanic();
        // 1.6 of four mechanics puts the level bar at 0.4 and the second step at 0.6. The bar
        // needs 4 s to get there, hence the 4.5 s wait.
        Manager.dispatchEvent(Events.LEVEL_PROGRESS, 1.6f);
        Seconds(4.5f); // the bar grows at 0.1 of the level per second towards 0.4
        var track = Hud.levelBar._background!.GetComponent<RectTransform>()!.ScreenRect;
        // The samples at 0.2 and 0.6 lie on either side of the bar's end at 0.4.
        Assert.True(Near(PixelAt(track.PointAt(0.2f, 0.5f)), UIStyle.berry), "filled part");
        Assert.False(Near(PixelAt(track.PointAt(0.6f, 0.5f)), UIStyle.berry), "the rest of the track");
        var second = Hud.progressItems[1]._fillImage!.GetComponent<RectTransform>()!.ScreenRect;
        // The ring fills from the top by way of its right side, passed at 0.25, to its left side
        // at 0.75; a fill of 0.6 lies between the two.
        Assert.True(Near(PixelAt(second.PointAt(0.96f, 0.5f)), UIStyle.berry, 0.15f), "the second ring is filled past its right side");
        Assert.False(Near(PixelAt(second.PointAt(0.04f, 0.5f)), UIStyle.berry, 0.15f), "and not yet round to its left side");
        Save("ui-hud.png");
        _frame.Release();
    });

    [GpuFact]
    public void The_german_hud_is_drawn() => Gpu.Run(() =>
    {
        // Set before the level starts, so the HUD is built with German texts. The finally block
        // clears it even when an assertion fails, because the override is static and would reach
        // later tests.
        DeviceLanguage.OverrideLocale = "de-DE";
        try
        {
            StartDrawn(540, 960, GameMechanics.MESH_MANIPULATION);
            Seconds(0.5f);
            var line = Hud.panelOf(GameMechanics.MESH_MANIPULATION).GetComponentInChildren<Text>()!;
            Assert.Equal("Drück das Gelee in Form", line.Value);
            // The German format sets the percent sign apart from the number, unlike the English
            // one.
            Assert.Equal("Passform 0 %", Hud.shapeMatch!._percent!.Value);
            Mechanics[0].reachGoal();
            Seconds(1f);
            // The same Text object as above: reaching the goal replaces the instruction in place.
            Assert.Equal("Tolle Form!", line.Value);
            Save("ui-german.png");
            _frame.Release();
        }
        finally
        {
            DeviceLanguage.OverrideLocale = null;
        }
    });
}
