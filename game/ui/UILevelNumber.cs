using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>Shows the number of the loaded level ("Level 3", through the localizer) on the HUD.</summary>
public class UILevelNumber : Behaviour
{
    public const string FormatKey = "Level {0}";

    public Text? _text;

    protected override void OnEnable() => this.addListener(Events.LEVEL_LOADED, onLevelLoaded);

    protected override void OnDisable() => this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);

    public void onLevelLoaded(object sender, Event<int> e) => show(e.data);

    /// <summary>Shows the level with the given 0-based index as its 1-based number.</summary>
    public void show(int levelIndex)
    {
        if (_text is null) return;
        _text.Value = line(levelIndex + 1);
    }

    /// <summary>"Level 3" for the 1-based level number, through the localizer.</summary>
    public static string line(int levelNumber)
    {
        string format = Localization.localized(FormatKey);
        string number = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", number, StringComparison.Ordinal) : format + " " + number;
    }
}
