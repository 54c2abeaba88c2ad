/*
 * Checks that a locale set on DeviceLanguage also reaches the Java default locale seen through the
 * bridge, and that the bridge's own override outranks it.
 */
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class DeviceLanguageTests : EngineTest
{
    [Theory]
    [InlineData("de-DE", "de", "DE")]
    [InlineData("es_MX.UTF-8", "es", "MX")]
    [InlineData("fr", "fr", "")]
    public void The_app_s_locale_override_reaches_the_desktop_locale(string locale, string language, string country)
    {
        DeviceLanguage.OverrideLocale = locale;
        try
        {
            Assert.Equal(language, DeviceLanguage.Code);
            using var localeClass = new AndroidJavaClass("java.util.Locale");
            using var current = localeClass.CallStatic<AndroidJavaObject>("getDefault");
            Assert.Equal((language, country), (current.Call<string>("getLanguage"), current.Call<string>("getCountry")));

            AndroidBridge.LocaleOverride = "it_IT"; // the bridge's own override comes first
            using var bridged = localeClass.CallStatic<AndroidJavaObject>("getDefault");
            Assert.Equal("IT", bridged.Call<string>("getCountry"));
        }
        finally
        {
            // The override is static and would carry over into later tests, so it is cleared even
            // when an assertion fails.
            DeviceLanguage.OverrideLocale = null;
        }
    }
}
