namespace Engine.Platform;

/// <summary>
/// Which phone system the desktop plays: the Android variant unless a test or the app picks iOS. The
/// platform stand-ins (<see cref="AndroidBridge"/>, <see cref="IosHapticPlugin"/>) serve either way; the
/// library chooses its platform interface by this. Back to Android when the world is reset.
/// </summary>
public static class DevicePlatform
{
    static DevicePlatform() => World.Resetting += () => Current = RuntimePlatform.Android;

    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Android;

    public static bool IsAndroid => Current == RuntimePlatform.Android;

    public static bool IsIOS => Current == RuntimePlatform.IPhonePlayer;
}
