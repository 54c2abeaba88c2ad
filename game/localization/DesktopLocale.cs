using Engine;

/// <summary>
/// The desktop's answer to the phone's default-locale object: its language and country come from the
/// process's locale (LANG=de_DE.UTF-8 gives "de" and "DE", the C locale gives English), or from the
/// --lang override. Calls go by method name, as they do through the bridge to the phone's objects.
/// </summary>
public sealed class DesktopLocale : IDisposable
{
    /// <summary>What was asked, in order (for tests; emptied with the world).</summary>
    public static readonly List<string> calls = new();

    static DesktopLocale() => World.Resetting += calls.Clear;

    public bool disposed { get; private set; }

    /// <summary>The static "getDefault" of the locale class.</summary>
    public static DesktopLocale getDefault()
    {
        calls.Add("getDefault");
        return new DesktopLocale();
    }

    /// <summary>An instance call by name: "getLanguage" or "getCountry"; anything else fails.</summary>
    public string call(string method)
    {
        calls.Add(method);
        return method switch
        {
            "getLanguage" => DeviceLanguage.Code.Length == 0 ? "en" : DeviceLanguage.Code,
            "getCountry" => DeviceLanguage.Country,
            _ => throw new MissingMethodException("java.util.Locale", method),
        };
    }

    public void Dispose() => disposed = true;
}
