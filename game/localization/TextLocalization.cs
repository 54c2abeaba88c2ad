using Engine;
using Engine.UI;

/// <summary>Puts the localized text on its text widget once, when it starts (the widget's own text is the key unless one is set).</summary>
public class TextLocalization : Behaviour
{
    public string _localizationKey = "";
    private Text? _text;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        if (_text is null) return;
        if (string.IsNullOrEmpty(_localizationKey)) _localizationKey = _text.Value;
        string result = Localization.localized(_localizationKey);
        Log.Info($"[TextLocalization::Start] Text: '{_text.Value}' Key: '{_localizationKey}' Localized: '{result}'");
        _text.Value = result;
    }

    public void updateLocalizationKey(string key)
    {
        _localizationKey = key;
        (_text ??= GetComponent<Text>())?.Value = Localization.localized(key);
    }
}
