namespace Engine.Platform;

/// <summary>
/// The desktop stand-in for the engine's bridge to Android objects. Classes are looked up by their Java
/// names (<see cref="AndroidJavaClass"/>); the ones the game uses answer with desktop objects that record
/// every call (<see cref="Calls"/>, and each object's own <see cref="JavaPeer.Calls"/>):
/// <list type="bullet">
/// <item>the engine's player class <see cref="PlayerClassName"/>, static field "currentActivity", whose
/// "getSystemService"("vibrator") hands out the <see cref="Vibrator"/>;</item>
/// <item>"android.os.Build$VERSION", static field "SDK_INT" = <see cref="ApiLevel"/>;</item>
/// <item>"android.os.VibrationEffect" (API 26 and above; "createPredefined" from 29): effect objects;</item>
/// <item>"java.util.Locale", static "getDefault": the desktop's locale (<see cref="DesktopLocale"/>).</item>
/// </list>
/// Classes and members that a device of <see cref="ApiLevel"/> lacks are missing here too. Settings, the
/// journal and the objects start over when the world is reset.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The Java class of the engine's player, holding the current activity.</summary>
    public const string PlayerClassName = "com.jellyengine.player.EnginePlayer";

    public const int DefaultApiLevel = 30;

    private static readonly List<AndroidCall> _calls = new();
    private static DesktopVibrator? _vibrator;
    private static DesktopActivity? _activity;

    static AndroidBridge() => World.Resetting += Reset;

    /// <summary>The API level the desktop device reports ("SDK_INT").</summary>
    public static int ApiLevel { get; set; } = DefaultApiLevel;

    /// <summary>The desktop device's answer to "hasVibrator".</summary>
    public static bool HasVibrator { get; set; } = true;

    /// <summary>A locale such as "de-DE" or "de_DE.UTF-8" answered in place of the environment's (else the app's --lang, <see cref="DeviceLanguage.OverrideLocale"/>).</summary>
    public static string? LocaleOverride { get; set; }

    /// <summary>The latest calls made through the bridge (up to <see cref="JournalLimit"/>), oldest first.</summary>
    public static IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>The vibrator service of the desktop device.</summary>
    public static DesktopVibrator Vibrator => _vibrator ??= new DesktopVibrator();

    internal static DesktopActivity Activity => _activity ??= new DesktopActivity();

    public static void Reset()
    {
        _calls.Clear();
        _vibrator = null;
        _activity = null;
        ApiLevel = DefaultApiLevel;
        HasVibrator = true;
        LocaleOverride = null;
    }

    /// <summary>How many recent calls a journal keeps; older ones are dropped so a long session does not grow without end.</summary>
    public const int JournalLimit = 1024;

    internal static void Journal(AndroidCall call) => Keep(_calls, call);

    internal static void Keep<T>(List<T> journal, T entry)
    {
        if (journal.Count >= JournalLimit) journal.RemoveRange(0, JournalLimit / 2);
        journal.Add(entry);
    }

    internal static JavaPeer PeerOfClass(string className) => className switch
    {
        PlayerClassName => new StaticFields(className, ("currentActivity", () => Activity)),
        "android.os.Build$VERSION" => new StaticFields(className, ("SDK_INT", () => ApiLevel)),
        "android.os.VibrationEffect" when ApiLevel >= 26 => new VibrationEffectClass(),
        "java.util.Locale" => new LocaleClass(),
        _ => throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className),
    };

    /// <summary>A class that offers only static fields.</summary>
    private sealed class StaticFields : JavaPeer
    {
        public StaticFields(string className, params (string name, Func<object?> read)[] fields) : base(className)
        {
            foreach (var (name, read) in fields) Field(name, read);
        }
    }

    private sealed class LocaleClass : JavaPeer
    {
        public LocaleClass() : base("java.util.Locale") =>
            Method("getDefault", Array.Empty<Type?>(), _ => DesktopLocale.FromEnvironment(LocaleOverride ?? DeviceLanguage.OverrideLocale));
    }
}
