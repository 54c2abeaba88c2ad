using Engine;
using Engine.Platform;

namespace VelmoLib;

/// <summary>
/// The one entry point for short vibrations. A request is played when the master switch
/// <see cref="isActive"/> is on and the player's saved setting (<see cref="settings"/>, handed in by the
/// game) does not switch haptics off: it is added to the history of the debug display, sent to the
/// platform's interface (iOS plug-in in the iOS variant, the Android vibration engine otherwise) and, as
/// the desktop's stand-in for the feel, shakes the main camera briefly, harder for stronger kinds.
/// The history keeps the records still showing (<see cref="HapticFeedbackData.isComplete"/>).
/// </summary>
public class HapticManager : BaseSingleton<HapticManager>
{
    public bool _isActive = true;
    public bool _debug;
    public Texture2D? _debugTexture;
    public List<HapticFeedbackData> _lastFeedbacks = new();

    /// <summary>The saved setting that can switch haptics off; none: only <see cref="isActive"/> decides.</summary>
    public IHapticSettings? settings;

    public bool isActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>Plays a feedback on the scene's manager (nothing when the scene has none).</summary>
    public static void Feedback(HapticFeedbackType type) => instance?.feedback(type);

    public void feedback(HapticFeedbackType type)
    {
        if (!_isActive) return;
        if (settings is { disableHaptic: true }) return;
        _lastFeedbacks.RemoveAll(static f => f.isComplete());
        _lastFeedbacks.Add(new HapticFeedbackData(type));
        if (DevicePlatform.IsIOS) HapticIOSInterface.nativeHapticFeedeback((int)type);
        else HapticAndroidInterface.nativeHapticFeedeback((int)type);
        var (strength, duration) = shakeOf(type);
        VibrationShake.Play(strength, duration);
    }

    /// <summary>Whether the device can vibrate.</summary>
    public bool isSupport() => DevicePlatform.IsIOS ? HapticIOSInterface.nativeHapticIsSupport() : HapticAndroidInterface.nativeHapticIsSupport();

    /// <summary>Does nothing: switching is done through <see cref="isActive"/>.</summary>
    public void enable() { }

    /// <summary>Does nothing: switching is done through <see cref="isActive"/>.</summary>
    public void disable() { }

    /// <summary>The debug display's lines, one per record still showing, left to right; empty unless <c>_debug</c> is set.</summary>
    public List<HapticDebugLine> debugLines()
    {
        var lines = new List<HapticDebugLine>();
        if (!_debug) return lines;
        _lastFeedbacks.RemoveAll(static f => f.isComplete());
        for (int i = 0; i < _lastFeedbacks.Count; i++) lines.Add(_lastFeedbacks[i].debug(i));
        return lines;
    }

    /// <summary>The camera shake that stands for a kind on the desktop: reach in world units and length in seconds.</summary>
    public static (float strength, float duration) shakeOf(HapticFeedbackType type) => type switch
    {
        HapticFeedbackType.FeedbackSelection => (0.015f, 0.08f),
        HapticFeedbackType.FeedbackLight => (0.025f, 0.12f),
        HapticFeedbackType.FeedbackMedium => (0.04f, 0.16f),
        HapticFeedbackType.FeedbackHeavy => (0.07f, 0.22f),
        HapticFeedbackType.FeedbackSuccess => (0.035f, 0.25f),
        HapticFeedbackType.FeedbackWarning => (0.05f, 0.3f),
        HapticFeedbackType.FeedbackError => (0.07f, 0.4f),
        _ => (0f, 0f),
    };
}
