using Engine.Platform;

namespace VelmoLib;

/// <summary>
/// The haptic manager's way to iOS: the haptic plug-in's four entry points. Outside the iOS variant every
/// operation does nothing and the support query answers false.
/// </summary>
public static class HapticIOSInterface
{
    public static void nativeHapticFeedeback(int type)
    {
        if (DevicePlatform.IsIOS) _nativeHapticFeedback(type);
    }

    public static bool nativeHapticIsSupport() => DevicePlatform.IsIOS && _nativeHapticIsSupport();

    public static void nativeHapticEnable()
    {
        if (DevicePlatform.IsIOS) _nativeHapticEnable();
    }

    public static void nativeHapticDisable()
    {
        if (DevicePlatform.IsIOS) _nativeHapticDisable();
    }

    private static void _nativeHapticFeedback(int type) => IosHapticPlugin._nativeHapticFeedback(type);

    private static bool _nativeHapticIsSupport() => IosHapticPlugin._nativeHapticIsSupport();

    private static void _nativeHapticEnable() => IosHapticPlugin._nativeHapticEnable();

    private static void _nativeHapticDisable() => IosHapticPlugin._nativeHapticDisable();
}
