using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class AndroidBridgeTests : EngineTest
{
    [Fact]
    public void The_device_answers_its_api_level_and_hands_out_its_vibrator()
    {
        AndroidBridge.ApiLevel = 27;
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        Assert.Equal(27, version.GetStatic<int>("SDK_INT"));
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var vibrator = activity.Call<AndroidJavaObject>("getSystemService", "vibrator");
        // Peer is the desktop object behind the Java reference, so the vibrator reached by name
        // must be the very one the bridge exposes.
        Assert.Same(AndroidBridge.Vibrator, vibrator.Peer);
        // A service that the bridge does not offer comes back as null rather than as an exception.
        Assert.Null(activity.Call<AndroidJavaObject>("getSystemService", "camera"));
        vibrator.Call("vibrate", 40L);
        // A long argument is written with Java's L suffix, which keeps it apart from an int in the
        // recorded signature.
        Assert.Equal(new[] { "vibrate(40L)" }, AndroidBridge.Vibrator.Played);
    }

    /// <summary>
    /// Arguments are matched by exact type, with no widening from int to long as Java's compiler
    /// would do. Code that passes 40 instead of 40L therefore fails on the desktop too, and nothing
    /// is played.
    /// </summary>
    [Theory]
    [InlineData("vibrate", 40)]          // an int where Java wants a long
    [InlineData("vibrate", "40")]
    [InlineData("vibrateNow", 40L)]
    public void A_call_whose_name_or_argument_types_do_not_match_fails(string method, object arg)
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
        using var vibrator = player.GetStatic<AndroidJavaObject>("currentActivity").Call<AndroidJavaObject>("getSystemService", "vibrator");
        var e = Assert.Throws<AndroidJavaException>(() => vibrator.Call(method, arg));
        Assert.StartsWith("java.lang.NoSuchMethodError: no method android.os.Vibrator." + method, e.Message);
        Assert.Empty(AndroidBridge.Vibrator.Played);
    }

    /// <summary>
    /// There are two thresholds: the effect class itself appears at level 26, and createPredefined
    /// at level 29. At 25 the class lookup already fails, while at 28 the class loads and the
    /// method call fails.
    /// </summary>
    [Theory]
    [InlineData(25, "createOneShot", false)]
    [InlineData(26, "createOneShot", true)]
    [InlineData(28, "createPredefined", false)]
    [InlineData(29, "createPredefined", true)]
    public void Effect_calls_exist_only_from_their_api_level(int api, string method, bool exists)
    {
        AndroidBridge.ApiLevel = api;
        // The element types matter as much as the values: the first method takes a long and an
        // int, the second a single int.
        object[] args = method == "createOneShot" ? new object[] { 20L, 50 } : new object[] { 1 };
        if (api < 26)
        {
            var e = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("android.os.VibrationEffect"));
            Assert.Equal("java.lang.ClassNotFoundException: android.os.VibrationEffect", e.Message);
            return;
        }
        using var effects = new AndroidJavaClass("android.os.VibrationEffect");
        if (exists)
        {
            using var effect = effects.CallStatic<AndroidJavaObject>(method, args);
            // Rebuilds the signature from the arguments, giving createOneShot(20L, 50) or
            // createPredefined(1), and compares it with the call that the effect remembers as its
            // maker.
            Assert.Equal(method + "(" + string.Join(", ", args.Select(a => a is long l ? l + "L" : a.ToString())) + ")", ((DesktopVibrationEffect)effect.Peer).MadeBy.Signature);
        }
        else
        {
            Assert.Throws<AndroidJavaException>(() => effects.CallStatic<AndroidJavaObject>(method, args));
        }
    }

    [Fact]
    public void A_released_reference_cannot_be_used()
    {
        // Declared without using, because disposing the reference early is the step under test.
        var version = new AndroidJavaClass("android.os.Build$VERSION");
        version.Dispose();
        Assert.True(version.IsDisposed);
        Assert.Throws<AndroidJavaException>(() => version.GetStatic<int>("SDK_INT"));
    }

    [Fact]
    public void Unknown_classes_and_fields_fail_as_on_the_device()
    {
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("android.os.Nothing"));
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        Assert.Throws<AndroidJavaException>(() => version.GetStatic<int>("RELEASE_CODENAME"));
        Assert.Throws<AndroidJavaException>(() => version.GetStatic<string>("SDK_INT")); // wrong type asked for
    }

    /// <summary>
    /// The charset after the dot and the modifier after the @ are dropped, and both _ and -
    /// separate language from country. So sr_RS.UTF-8@latin gives sr and RS, joined by - in the tag
    /// and by _ in the text. C, POSIX and a setting that does not start with a language, such as
    /// 1234, fall back to plain en.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de", "DE", "de-DE", "de_DE")]
    [InlineData("fr_CA", "fr", "CA", "fr-CA", "fr_CA")]
    [InlineData("pt-BR", "pt", "BR", "pt-BR", "pt_BR")]
    [InlineData("sr_RS.UTF-8@latin", "sr", "RS", "sr-RS", "sr_RS")]
    [InlineData("es-419", "es", "419", "es-419", "es_419")]
    [InlineData("ja", "ja", "", "ja", "ja")]
    [InlineData("C", "en", "", "en", "en")]
    [InlineData("POSIX", "en", "", "en", "en")]
    [InlineData("C.UTF-8", "en", "", "en", "en")]
    [InlineData("", "en", "", "en", "en")]
    [InlineData("1234", "en", "", "en", "en")]
    public void The_default_locale_answers_from_the_locale_setting(string setting, string language, string country, string tag, string text)
    {
        AndroidBridge.LocaleOverride = setting;
        using var locales = new AndroidJavaClass("java.util.Locale");
        using var locale = locales.CallStatic<AndroidJavaObject>("getDefault");
        Assert.Equal(language, locale.Call<string>("getLanguage"));
        Assert.Equal(country, locale.Call<string>("getCountry"));
        Assert.Equal(tag, locale.Call<string>("toLanguageTag"));
        Assert.Equal(text, locale.Call<string>("toString"));
    }

    [Fact]
    public void Without_an_override_the_locale_comes_from_the_environment_variables()
    {
        // Environment variables belong to the whole process, so the old values are put back in the
        // finally block even if an assertion fails. A variable that was not set is stored as null,
        // and setting null removes it again.
        var saved = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            // LC_ALL must be cleared first, or a value from the machine running the test would
            // hide LANG.
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", "de_DE.UTF-8");
            using var locales = new AndroidJavaClass("java.util.Locale");
            using var locale = locales.CallStatic<AndroidJavaObject>("getDefault");
            Assert.Equal("de-DE", locale.Call<string>("getLanguage") + "-" + locale.Call<string>("getCountry"));

            Environment.SetEnvironmentVariable("LC_ALL", "it_IT.UTF-8"); // LC_ALL wins over LANG
            // Asking a second time through the same class gives the new language, so the default
            // locale is read at each request and not remembered.
            using var again = locales.CallStatic<AndroidJavaObject>("getDefault");
            Assert.Equal("it", again.Call<string>("getLanguage"));
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Fact]
    public void A_reset_world_is_a_fresh_device()
    {
        AndroidBridge.ApiLevel = 19;
        AndroidBridge.HasVibrator = false;
        // This read puts an entry in the call journal. Without it, the empty journal after the
        // reset would prove nothing.
        using (var version = new AndroidJavaClass("android.os.Build$VERSION")) version.GetStatic<int>("SDK_INT");
        Assert.NotEmpty(AndroidBridge.Calls);
        World.Reset();
        Assert.Equal(AndroidBridge.DefaultApiLevel, AndroidBridge.ApiLevel);
        Assert.True(AndroidBridge.HasVibrator);
        Assert.Empty(AndroidBridge.Calls);
    }

    /// <summary>
    /// Three times the limit is sent, so old entries must be dropped. The lower bound of half the
    /// limit leaves room for dropping many at once. With a limit of 100, the last of 300 calls
    /// would be vibrate(299L).
    /// </summary>
    [Fact]
    public void The_journals_keep_the_latest_calls_only()
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
        using var vibrator = player.GetStatic<AndroidJavaObject>("currentActivity").Call<AndroidJavaObject>("getSystemService", "vibrator");
        // The counter is a long because vibrate does not accept an int.
        for (long ms = 0; ms < 3 * AndroidBridge.JournalLimit; ms++) vibrator.Call("vibrate", ms);
        Assert.InRange(AndroidBridge.Calls.Count, AndroidBridge.JournalLimit / 2, AndroidBridge.JournalLimit);
        Assert.InRange(AndroidBridge.Vibrator.Calls.Count, AndroidBridge.JournalLimit / 2, AndroidBridge.JournalLimit);
        Assert.Equal("vibrate(" + (3 * AndroidBridge.JournalLimit - 1) + "L)", AndroidBridge.Vibrator.Calls[^1].Signature);
    }
}
