namespace VelmoLib;

/// <summary>The haptic manager's way to Android: the vibration engine.</summary>
public static class HapticAndroidInterface
{
    public static void nativeHapticFeedeback(int type) => AndroidVibrationEngine.feedback((HapticFeedbackType)type);

    public static bool nativeHapticIsSupport() => AndroidVibrationEngine.hasVibrator;
}
