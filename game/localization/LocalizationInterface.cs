/*
 * Each request ends in _getCode, which fetches the default locale anew and calls one of its
 * methods by name, so no code is cached between calls.
 */
using Engine;
using Engine.Platform;

/// <summary>Asks the platform's default locale ("java.util.Locale" through the bridge to Android objects) for its codes.</summary>
public static class LocalizationInterface
{
    public static string nativeCountryCode() => _nativeCountryCode();

    public static string nativeLanguageCode() => _nativeLanguageCode();

    public static string nativeLanguageCountryCode() => _nativeLanguageCountryCode();

    private static string _nativeCountryCode() => _getCode("getCountry");

    private static string _nativeLanguageCode() => _getCode("getLanguage");

    /// <summary>
    /// Language "de" and country "DE" give "de-DE"; an empty country still leaves the dash, as in
    /// "de-".
    /// </summary>
    private static string _nativeLanguageCountryCode() => _nativeLanguageCode() + "-" + _nativeCountryCode();

    private static string _getCode(string codeName)
    {
        Log.Info("Getting Language code: " + codeName);
        using var localeClass = new AndroidJavaClass("java.util.Locale");
        using var locale = localeClass.CallStatic<AndroidJavaObject>("getDefault");
        // codeName is itself the method name sent to the locale object, so its spelling must match
        // exactly.
        string result = locale.Call<string>(codeName);
        Log.Info("Language code " + codeName + ": " + result);
        return result;
    }
}
