using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using TestSupport;
using GameScenes;

namespace Game.Tests.Localization;

/// <summary>
/// Every screen of both scenes (the returning player's menu with its settings, the pause menu and the
/// loading cover; the game's HUD with every mechanic's panel, the settings, the bonus panel and the
/// level-complete card) shown in German and in Spanish: every text on them is a translation. A text that
/// is still its English key, or English that never went through the localizer, fails with its name.
/// </summary>
public class EveryScreenTranslatedTests : DataFolderTest
{
    public override void Dispose()
    {
        DeviceLanguage.OverrideLocale = null;
        base.Dispose();
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("es-ES")]
    public void Every_text_of_every_screen_is_translated(string language)
    {
        DeviceLanguage.OverrideLocale = language;
        var translations = LocalizationData.loadFolder().loadDictionary(language, out bool loaded);
        Assert.True(loaded);
        var untranslated = new List<string>();

        // the returning player's menu, then the game, each with every screen it has brought up at once
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        PersistenceSetup.dataSO.level = 5;
        Scenes.Register(MainMenuSceneBuilder.SceneName, s => MainMenuSceneBuilder.build(s));
        Scenes.Load(MainMenuSceneBuilder.SceneName);
        untranslated.AddRange(ShowEveryScreenAndRead(translations, "menu"));

        Scenes.Register(GameSceneBuilder.SceneName, s => GameSceneBuilder.build(s));
        Scenes.Load(GameSceneBuilder.SceneName);
        untranslated.AddRange(ShowEveryScreenAndRead(translations, "game"));

        Assert.True(untranslated.Count == 0, $"not translated into {language}:\n" + string.Join("\n", untranslated.Distinct()));
    }

    /// <summary>Brings every text of the scene's screens on (but the developer panel), lets them start, and lists the ones that are not translations.</summary>
    private static IEnumerable<string> ShowEveryScreenAndRead(Dictionary<string, string> translations, string scene)
    {
        Frames(2);
        bool Developer(Component c) => c.GetComponentInParent<DevPanel>() is not null;
        foreach (var text in World.FindAll<Text>(includeInactive: true).Where(t => !Developer(t)))
            for (var node = text.Transform; node is not null; node = node.Parent)
                if (!node.GameObject.ActiveSelf) node.GameObject.SetActive(true);
        Frames(2);
        var formats = translations.Values.Where(v => v.Contains("{0}", StringComparison.Ordinal))
            .Select(v => new Regex("^" + Regex.Escape(v).Replace("\\{0}", "[0-9]+") + "$")).ToList();
        var values = translations.Values.ToHashSet();
        foreach (var text in World.FindAll<Text>(includeInactive: false).Where(t => !Developer(t)))
        {
            string value = text.Value;
            if (!value.Any(char.IsLetter)) continue; // numbers and signs
            if (values.Contains(value) || formats.Any(f => f.IsMatch(value))) continue;
            yield return $"{scene}: '{text.GameObject.Name}' under '{text.Transform.Parent?.GameObject.Name}' shows \"{value}\"";
        }
    }
}
