namespace Engine.Platform;

/// <summary>
/// The desktop's default locale as "java.util.Locale" answers it: "getLanguage" ("de"), "getCountry"
/// ("DE"), "toLanguageTag" ("de-DE") and "toString" ("de_DE"). It comes from an override, else the locale
/// variables (LC_ALL, then LC_MESSAGES, then LANG: "de_DE.UTF-8" is German in Germany); "C", "POSIX" and
/// no variable at all are English without a country.
/// </summary>
public sealed class DesktopLocale : JavaPeer
{
    public DesktopLocale(string language, string country) : base("java.util.Locale")
    {
        Language = language;
        Country = country;
        Method("getLanguage", Array.Empty<Type?>(), _ => Language);
        Method("getCountry", Array.Empty<Type?>(), _ => Country);
        Method("toLanguageTag", Array.Empty<Type?>(), _ => Country.Length == 0 ? Language : Language + "-" + Country);
        Method("toString", Array.Empty<Type?>(), _ => Country.Length == 0 ? Language : Language + "_" + Country);
    }

    public string Language { get; }

    public string Country { get; }

    public override string Describe() => Country.Length == 0 ? Language : Language + "_" + Country;

    public static DesktopLocale FromEnvironment(string? overrideLocale = null) =>
        Parse(overrideLocale ?? LocaleVariable());

    /// <summary>"de_DE.UTF-8@euro", "de-DE" or "de" → language and country; "", "C" and "POSIX" → English.</summary>
    public static DesktopLocale Parse(string? locale)
    {
        string text = (locale ?? "").Trim();
        int cut = text.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) text = text[..cut];
        if (text.Length == 0 || text is "C" or "POSIX") return new DesktopLocale("en", "");
        var parts = text.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        // a script subtag such as "Latn" in "sr-Latn-RS" is skipped: the country is the two-letter or three-digit region
        string country = parts.Skip(1).FirstOrDefault(p => p.Length == 2 || (p.Length == 3 && p.All(char.IsAsciiDigit)))?.ToUpperInvariant() ?? "";
        if (language.Length is < 2 or > 8 || !language.All(char.IsAsciiLetter)) return new DesktopLocale("en", "");
        return new DesktopLocale(language, country);
    }

    private static string? LocaleVariable()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }
}
