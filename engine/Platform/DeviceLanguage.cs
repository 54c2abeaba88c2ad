namespace Engine;

/// <summary>
/// The language the device runs in, as a phone reports it: a language name such as "English" or
/// "French". On the desktop it comes from the locale variables (LC_ALL, then LC_MESSAGES, then LANG);
/// the "C" and "POSIX" locales are English; a language we have no name for is "Unknown".
/// </summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>When set, answers in place of the environment (tests, the app's command line).</summary>
    public static string? OverrideCode { get; set; }

    /// <summary>
    /// When set, a whole locale such as "de-DE" or "de_DE.UTF-8" that answers in place of the environment,
    /// here and in the desktop's "java.util.Locale" (the app's --lang).
    /// </summary>
    public static string? OverrideLocale { get; set; }

    /// <summary>The two-letter language code ("en"), or "" when the environment names none.</summary>
    public static string Code => OverrideCode ?? CodeFromLocale(OverrideLocale ?? LocaleVariable());


    /// <summary>The language's English name, as in "English".</summary>
    public static string Name => NameOf(Code);

    public static string NameOf(string code) =>
        code.Length == 0 ? "English" : Names.TryGetValue(code, out string? name) ? name : "Unknown";

    /// <summary>"fr_FR.UTF-8@euro" → "fr"; "C", "POSIX" and "" → "".</summary>
    public static string CodeFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return "";
        string code = locale.Trim();
        int cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0)
            code = code[..cut];
        return code is "C" or "POSIX" ? "" : code.ToLowerInvariant();
    }

    private static string? LocaleVariable()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
                return value;
        }
        return null;
    }
}
