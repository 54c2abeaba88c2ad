using Engine;

/// <summary>Asks the platform's default locale for its language and country codes.</summary>
public static class LocalizationInterface
{
    public static string nativeCountryCode() => _nativeCountryCode();

    public static string nativeLanguageCode() => _nativeLanguageCode();

    public static string nativeLanguageCountryCode() => _nativeLanguageCountryCode();

    private static string _nativeCountryCode() => _getCode("getCountry");

    private static string _nativeLanguageCode() => _getCode("getLanguage");

    private static string _nativeLanguageCountryCode() => _nativeLanguageCode() + "-" + _nativeCountryCode();

    private static string _getCode(string codeName)
    {
        Log.Info("Getting Language code: " + codeName);
        using var locale = DesktopLocale.getDefault();
        string result = locale.call(codeName);
        Log.Info("Language code " + codeName + ": " + result);
        return result;
    }
}
