namespace Engine.Platform;

/// <summary>
/// The desktop stand-in for the iOS haptic plug-in and its four native entry points. It records every
/// call (<see cref="Calls"/>, e.g. "_nativeHapticFeedback(2)") and answers the support query with
/// <see cref="IsSupported"/>. Starts over when the world is reset.
/// </summary>
public static class IosHapticPlugin
{
    private static readonly List<string> _calls = new();

    static IosHapticPlugin() => World.Resetting += Reset;

    /// <summary>What the support query answers.</summary>
    public static bool IsSupported { get; set; } = true;

    /// <summary>Whether the plug-in was last enabled (true) or disabled (false); enabled at first.</summary>
    public static bool IsEnabled { get; private set; } = true;

    /// <summary>The latest calls (up to <see cref="AndroidBridge.JournalLimit"/>), oldest first.</summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static void _nativeHapticFeedback(int type) => AndroidBridge.Keep(_calls, $"_nativeHapticFeedback({type})");

    public static bool _nativeHapticIsSupport()
    {
        AndroidBridge.Keep(_calls, "_nativeHapticIsSupport()");
        return IsSupported;
    }

    public static void _nativeHapticEnable()
    {
        AndroidBridge.Keep(_calls, "_nativeHapticEnable()");
        IsEnabled = true;
    }

    public static void _nativeHapticDisable()
    {
        AndroidBridge.Keep(_calls, "_nativeHapticDisable()");
        IsEnabled = false;
    }

    public static void Reset()
    {
        _calls.Clear();
        IsSupported = true;
        IsEnabled = true;
    }
}
