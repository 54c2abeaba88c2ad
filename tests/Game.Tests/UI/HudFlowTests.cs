using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>A level played through the HUD: panels, the next button, the level-complete screen and the next level.</summary>
public class HudFlowTests : HudSceneTest
{
    [Fact]
    public void A_two_mechanic_level_plays_through_the_hud_to_the_next_level()
    {
        StartGame(GameMechanics.MESH_MANIPULATION, GameMechanics.TAP_TAP);
        Mechanics[1].ratio = 0.8f;
        Frames(1);

        // only the shaping panel is up, and it fades in over half a second
        var shaping = (UIMeshManipulation)Hud.panelOf(GameMechanics.MESH_MANIPULATION);
        var tapping = Hud.panelOf(GameMechanics.TAP_TAP);
        Assert.True(Shown(shaping));
        Assert.All(Hud.panels.Where(p => p != shaping), p => Assert.False(Shown(p)));
        Assert.Equal(UIMechanicPanelState.ACTIVE, shaping.state);
        Assert.InRange(Alpha(shaping._canvasGroup), 0f, 0.1f);
        Seconds(0.25f);
        Assert.InRange(Alpha(shaping._canvasGroup), 0.2f, 0.95f);
        Assert.InRange(shaping._outlineImage!.Alpha, 0f, 0.001f); // the outline waits 0.5 s
        Seconds(0.3f);
        Assert.Equal(1f, Alpha(shaping._canvasGroup), 3);
        Seconds(0.5f);
        Assert.InRange(shaping._outlineImage.Alpha, 0.1f, shaping._initialOutlineColor.A - 0.05f);
        Seconds(0.6f);
        Assert.Equal(shaping._initialOutlineColor.A, shaping._outlineImage.Alpha, 3);

        // the goal is reached: the jelly has its moment first, then the next button slides in from the right,
        // starting inside the window
        var next = NextButtonOf(GameMechanics.MESH_MANIPULATION);
        Assert.False(Shown(next));
        Mechanics[0].reachGoal();
        Assert.Equal("Great shape!", Hud.shapeMatch!._instruction!.Value);
        Assert.False(Shown(next));
        Seconds(UIShapeMatch.ReadyMomentDuration - 0.1f);
        Assert.False(Shown(next));
        StepUntil(() => Shown(next), 0.2f);
        Assert.True(next.button!.Interactable);
        Assert.InRange(next._showAnimationMoveDistance, 1f, HudBuilder.nextButtonSlide);
        Assert.Equal(next._initialPosition.X + next._showAnimationMoveDistance, next.Transform.LocalPosition.X, 1);
        Assert.True(next.button.GetComponent<RectTransform>()!.ScreenRect.Right <= Screen.Width, "the entry starts inside the window");
        Seconds(0.55f);
        Assert.Equal(next._initialPosition, next.Transform.LocalPosition);

        // one press on it where it is drawn: one event, the button goes at once, the game felt nothing
        Tap(next);
        Assert.Equal(new[] { "NEXT_MECHANIC_PRESSED 0" }, Seen.Where(s => s.StartsWith("NEXT", StringComparison.Ordinal)));
        Assert.False(Shown(next));
        Assert.False(next.button.Interactable);
        Assert.Equal(0, GameInput.downs);

        // 0.05 s later the tap-tap panel takes over
        Seconds(0.1f);
        Assert.True(Shown(tapping));
        Assert.False(Shown(shaping));
        Assert.Equal(0f, Alpha(shaping._canvasGroup));

        Mechanics[1].reachGoal();
        Seconds(0.55f);
        Tap(NextButtonOf(GameMechanics.TAP_TAP));
        Seconds(0.1f);
        Assert.Contains("LEVEL_COMPLETE 0", Seen);

        // the HUD vanishes at once; the level-complete screen fades in after its delay and counts to 80
        Assert.Equal(0f, Alpha(Hud.gameplay._canvasGroup));
        var screen = Hud.levelComplete;
        Assert.True(screen._completePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Alpha(screen._canvasGroup));
        Seconds(screen._showDelay + UILevelComplete.FadeDuration + Hud.perfectProgress._animateDelay + Hud.perfectProgress._animateDuration + 0.1f);
        Assert.Equal(1f, Alpha(screen._canvasGroup), 3);
        Assert.Equal("80%", Hud.perfectProgress._progressText!.Value);

        // the progress was saved with the next level
        Assert.Equal(2, Data.level);
        Assert.Contains("\"level\":2,", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))));

        // next level: one event per press, the screen stays until the level has loaded
        Tap(Hud.nextLevelButton);
        Assert.Single(Seen, s => s.StartsWith("UI_NEXT_LEVEL_PRESSED", StringComparison.Ordinal));
        Assert.Contains("UI_NEXT_LEVEL_PRESSED null", Seen);
        Frames(2);
        Assert.Contains("LEVEL_LOADED 1", Seen);
        Assert.False(screen._completePanel.ActiveInHierarchy);
        Assert.Equal(1f, Alpha(Hud.gameplay._canvasGroup));
        Assert.Equal("Level 2", Hud.levelNumber._text!.Value);
        Assert.Equal(0, GameInput.downs);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Ready_for_a_hidden_panel_changes_nothing()
    {
        StartGame(GameMechanics.MESH_MANIPULATION, GameMechanics.TAP_TAP);
        Frames(1);
        Mechanics[1].reachGoal(); // tap-tap is not on screen: its panel is not listening
        Frames(2);
        Assert.All(Hud.nextButtons, b => Assert.False(Shown(b)));
        Mechanics[1].readyToComplete = false;
        Mechanics[0].reachGoal();
        StepUntil(() => Shown(NextButtonOf(GameMechanics.MESH_MANIPULATION)), UIShapeMatch.ReadyMomentDuration + 0.1f);
        Assert.False(Shown(NextButtonOf(GameMechanics.TAP_TAP)));
    }

    [Fact]
    public void A_press_on_the_hud_never_reaches_the_jelly_but_one_on_the_sky_does()
    {
        StartGame(GameMechanics.MESH_MANIPULATION);
        Frames(1);
        Seconds(0.6f);
        Pointer.Click(Center(Hud.levelNumber)); // the level pill is a solid panel
        Frames(1);
        Assert.Equal(0, GameInput.downs);
        Pointer.Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)); // the jelly
        Frames(1);
        Assert.Equal(1, GameInput.downs);
    }

    [Fact]
    public void A_second_completion_starts_the_fade_and_the_count_over()
    {
        StartGame(GameMechanics.TAP_TAP);
        Mechanics[0].ratio = 0.5f;
        Frames(1);
        var screen = Hud.levelComplete;
        Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
        Seconds(screen._showDelay + 1.6f);
        Assert.Equal(1f, Alpha(screen._canvasGroup), 3);
        Assert.Equal("50%", Hud.perfectProgress._progressText!.Value);

        Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
        Assert.Equal(0f, Alpha(screen._canvasGroup));
        Seconds(screen._showDelay + 0.05f); // the fade has started, the count is back at zero
        Assert.Equal("0%", Hud.perfectProgress._progressText.Value);
        Seconds(2f);
        Assert.Equal(1f, Alpha(screen._canvasGroup), 3);
        Assert.Equal("50%", Hud.perfectProgress._progressText.Value);
    }

    [Theory]
    // level progress, expected fill of the four steps (each covers one mechanic: [k, k+1])
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f)]
    [InlineData(1.25f, 1f, 0.25f, 0f, 0f)]
    [InlineData(2f, 1f, 1f, 0f, 0f)]
    [InlineData(3f, 1f, 1f, 1f, 0f)]
    [InlineData(4f, 1f, 1f, 1f, 1f)]
    public void The_steps_fill_with_the_level_progress(float progress, float a, float b, float c, float d)
    {
        StartGame(GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.TAP_TAP);
        Frames(1);
        Manager.dispatchEvent(Events.LEVEL_PROGRESS, progress);
        Assert.Equal(new[] { a, b, c, d }, Hud.progressItems.Select(i => i._fillImage!.FillAmount).ToArray());
        // the level bar heads for the same share of the level
        Assert.Equal(progress / 4f, Hud.levelBar._ratio, 4);
    }

    [Fact]
    public void The_progress_steps_fade_out_for_tap_tap()
    {
        StartGame(GameMechanics.PAINT_POPPING, GameMechanics.TAP_TAP);
        Frames(1);
        Seconds(0.6f);
        Assert.Equal(1f, Alpha(Hud.progressGroup._canvasGroup), 3);
        Manager.nextMechanic();
        Seconds(0.6f);
        Assert.Equal(0f, Alpha(Hud.progressGroup._canvasGroup), 3);
    }

    [Fact]
    public void Every_hud_text_goes_through_the_localizer_in_german()
    {
        DeviceLanguage.OverrideLocale = "de-DE";
        try
        {
            StartGame(GameMechanics.MESH_MANIPULATION);
            Frames(2);
            Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
            Frames(2);
            string TextOf(string name) => Hud.texts.First(t => t.Name == name && t.GameObject.ActiveInHierarchy).Value;
            Assert.Equal("Drück das Gelee in Form", TextOf("Instruction Text"));
            Assert.Equal("Level 1", Hud.levelNumber._text!.Value);
            Assert.Equal("Nächstes Level", Hud.nextLevelButton.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value);
            Assert.Equal("de-DE", global::Localization.countryCode);
        }
        finally
        {
            DeviceLanguage.OverrideLocale = null;
        }
    }
}
