/*
 * Checks the level-complete card at two depths. The percentage format and the star count are pure
 * functions, called directly with rows of input and expected output. The other tests boot the game
 * scene through StartGame, send LEVEL_COMPLETE from the level manager instead of playing a level,
 * and let the card's show delay pass before they read what is on screen.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.UI;

/// <summary>The level-complete card's contents: the percentage as each language writes it, the stars, the layout in every window shape.</summary>
public class LevelCompleteCardTests : HudSceneTest
{
    /// <summary>
    /// The comparison is exact, so the space before the sign counts: a German table that gave "37%"
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("en-US", 37, "37%")]
    [InlineData("de-DE", 37, "37 %")]
    [InlineData("es-ES", 37, "37 %")]
    [InlineData("de-DE", 100, "100 %")]
    public void The_shipped_tables_write_the_percentage_as_the_language_does(string code, int percent, string expected)
    {
        // Loading reports its result through ok, and the language code is the assertion's message,
        // so a failure names the table that did not load.
        var dict = LocalizationData.loadFolder().loadDictionary(code, out bool ok);
        Assert.True(ok, code);
        Assert.Equal(expected, UIPerfectProgress.formatPercent(dict[UIPerfectProgress.PercentFormatKey], percent));
        Assert.False(string.IsNullOrWhiteSpace(dict[LevelCompleteBuilder.AccuracyKey]));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The number goes in at {0}, so "%{0}" with 37 gives "%37". "Prozent" has no {0}, and plain
    /// formatting would lose the number, hence the expected "37%".
    /// </summary>
    [Theory]
    [InlineData("{0}%", 5, "5%")]
    [InlineData("%{0}", 37, "%37")]   // a language that puts the sign first keeps it first
    [InlineData("{0} %", 0, "0 %")]
    [InlineData("Prozent", 37, "37%")] // a translation without the number's place falls back to the number and the sign
    public void A_format_puts_the_number_where_it_says(string format, int percent, string expected) =>
        Assert.Equal(expected, UIPerfectProgress.formatPercent(format, percent));

    /// <summary>
    /// Both thresholds are inclusive: 0.6 already earns two stars where 0.59 earns one, and 0.9
    /// earns the third. The lowest result is one star, also for NaN, which compares false with any
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.59f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0.89f, 2)]
    [InlineData(0.9f, 3)]
    [InlineData(1f, 3)]
    [InlineData(float.NaN, 1)]
    public void The_stars_come_from_the_success_ratio(float ratio, int stars) =>
        Assert.Equal(stars, UIStarRating.starsFor(ratio, 0.6f, 0.9f));

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(0.95f, 3)]
    public void The_card_counts_up_lights_the_earned_stars_and_throws_confetti(float ratio, int stars)
    {
        // Set ahead of StartGame, so that whatever reads the device language during the boot sees
        // German; the " %" and "Genauigkeit" expected below depend on it.
        DeviceLanguage.OverrideLocale = "de_DE.UTF-8";
        try
        {
            StartGame(GameMechanics.TAP_TAP);
            // The ratio has to be in place before LEVEL_COMPLETE goes out, as the percentage and
            // the stars on the card are checked against it.
            Mechanics[0].ratio = ratio;
            Frames(1);
            var screen = Hud.levelComplete;
            Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
            // Just past the delay the confetti must still be in the air; the count-up and the
            // stars are read only after three more seconds.
            Seconds(screen._showDelay + 0.1f);
            Assert.True(screen._confetti!.isPlaying);
            Assert.Contains(screen._confetti._pieces, p => p.GameObject.ActiveSelf);
            Seconds(3f);
            Assert.Equal($"{UIPerfectProgress.percentOf(ratio)} %", Hud.perfectProgress._progressText!.Value);
            var rating = screen._stars!;
            Assert.Equal(stars, rating.shown);
            // With a ratio of 0.75 two stars are earned: indexes 0 and 1 have the lit colour and
            // the rest the pale one.
            for (int i = 0; i < UIStarRating.MaxStars; i++)
                Assert.Equal(i < stars ? rating._litColor : rating._paleColor, rating._stars[i].Color);
            Assert.Equal("Genauigkeit", EngineObject.FindObjectsByType<Text>().Single(t => t.GameObject.Name == "Percent Label").Value);
        }
        finally
        {
            // The override is static and would carry German into later tests, so it is cleared
            // even when an assertion throws.
            DeviceLanguage.OverrideLocale = null;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(460, 1000)]
    public void The_card_and_its_next_level_button_stay_inside_the_window(int width, int height)
    {
        StartGame(GameMechanics.TAP_TAP);
        // The window changes size after the scene is built, so the existing layout has to adapt;
        // the frame that follows lets it do so before the card comes.
        Screen.SetSize(width, height);
        Frames(1);
        Manager.dispatchEvent(Events.LEVEL_COMPLETE, 0);
        Seconds(Hud.levelComplete._showDelay + 1f);
        foreach (var name in new[] { "Next Level Button", "Card", "Polaroid", "Stars" })
        {
            // Single demands exactly one active object of that name, so a hidden or doubled
            // element fails here before its bounds are compared.
            var r = EngineObject.FindObjectsByType<RectTransform>().Single(t => t.GameObject.Name == name && t.GameObject.ActiveInHierarchy).ScreenRect;
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= width && r.Bottom <= height, $"{name} at {r.Left},{r.Top}..{r.Right},{r.Bottom} in {width}x{height}");
        }
        // A rectangle of zero width could pass the bounds check above, so the button must also
        // have a real width.
        Assert.True(Hud.nextLevelButton.GetComponent<RectTransform>()!.ScreenRect.Width > 0);
        // Counting before and after shows that one held press sends exactly one event, whatever
        // was recorded earlier.
        var pressed = Seen.Count(s => s.StartsWith("UI_NEXT_LEVEL_PRESSED", StringComparison.Ordinal));
        PressOn(Hud.nextLevelButton);
        Assert.Equal(pressed + 1, Seen.Count(s => s.StartsWith("UI_NEXT_LEVEL_PRESSED", StringComparison.Ordinal)));
    }
}
