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

    public static IReadOnlyList<string> Calls => _calls;

    public static void _nativeHapticFeedback(int type) => _calls.Add($"_nativeHapticFeedback({type})");

    public static bool _nativeHapticIsSupport()
    {
        _calls.Add("_nativeHapticIsSupport()");
        return IsSupported;
    }

    public static void _nativeHapticEnable()
    {
        _calls.Add("_nativeHapticEnable()");
        IsEnabled = true;
    }

    public static void _nativeHapticDisable()
    {
        _calls.Add("_nativeHapticDisable()");
        IsEnabled = false;
    }

    public static void Reset()
    {
        _calls.Clear();
        IsSupported = true;
        IsEnabled = true;
    }
}
