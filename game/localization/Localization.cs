using System.Globalization;
using Engine;

/// <summary>
/// Texts by key in the device's language: the language-country code picks the best translation file and
/// its rows become a key → text map. Without a translation every key stands for itself, so the keys are
/// written as the English texts.
/// </summary>
public static class Localization
{
    public static readonly List<string> debugLanguages = new()
    {
        "ar", "da-DK", "de-DE", "es-ES", "fr-CA", "fr-FR", "hi-IN", "hu-HU", "id", "it-IT", "iw-IL", "ja-JP",
        "ko-KR", "pl-PL", "pt-BR", "pt-PT", "ro", "ru-RU", "sv-SE", "uk", "vi", "zh-CN", "as-QQ",
    };

    private static GameStateSO? _gameStateSO;
    private static LocalizationData? _localizationData;
    private static CultureInfo? _cultureInfo;
    private static string _languageCountryCode = "";
    private static Dictionary<string, string> _languageDict = new();
    private static bool _isLocalizationAvailable;

    static Localization() => World.Resetting += reset;

    public static string countryCode => _languageCountryCode;

    public static bool isLocalizationAvailable => _isLocalizationAvailable;

    public static GameStateSO? gameState => _gameStateSO;

    public static LocalizationData? localizationData => _localizationData;

    public static void init(GameStateSO? gameStateSO, LocalizationData localizationData)
    {
        _gameStateSO = gameStateSO;
        _localizationData = localizationData;
        string code = languageCountryCode();
        _languageDict = localizationData.loadDictionary(code, out bool success);
        _isLocalizationAvailable = success;
    }

    /// <summary>
    /// Starts the translation once per run, where the run starts (before its first scene is built), so that
    /// every scene's texts, the menu's included, are looked up in it; later calls keep what was loaded.
    /// </summary>
    public static void startForRun(Func<LocalizationData> localizationData)
    {
        if (_localizationData is not null) return;
        init(null, localizationData());
    }

    public static string localized(string key)
    {
        if (_isLocalizationAvailable && _languageDict.TryGetValue(key, out var text)) return text;
        return key;
    }

    public static string languageCountryCode()
    {
        _cultureInfo = CultureInfo.CurrentCulture;
        _languageCountryCode = LocalizationInterface.nativeLanguageCountryCode();
        Log.Info("[Localization::languageCountryCode] Code: " + _languageCountryCode);
        return _languageCountryCode;
    }

    /// <summary>As <see cref="languageCountryCode"/>, from the current culture's name (the index is not used).</summary>
    public static string languageCountryCodeWithIndex(int index)
    {
        _cultureInfo = CultureInfo.CurrentCulture;
        _languageCountryCode = _cultureInfo.Name;
        Log.Info("[Localization::languageCountryCode] Code: " + _languageCountryCode);
        return _languageCountryCode;
    }

    public static void updateLanguage() { }

    private static void reset()
    {
        _gameStateSO = null;
        _localizationData = null;
        _cultureInfo = null;
        _languageCountryCode = "";
        _languageDict = new Dictionary<string, string>();
        _isLocalizationAvailable = false;
    }
}
