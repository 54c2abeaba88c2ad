using Engine;
using Engine.Platform;

namespace VelmoLib;

/// <summary>
/// Plays the haptic feedback kinds on Android's vibrator service through the engine's Android bridge,
/// with the effect API on API 26 and above (predefined effects from 29) and the legacy calls below.
/// Set up on first use: the vibrator service, the API level and, from 26, the effect class. Outside the
/// Android variant, and after <see cref="Dispose"/>, every call does nothing.
/// </summary>
public static class AndroidVibrationEngine
{
    public const long DEFAULT_MILLISECONDS = 20;

    private static AndroidJavaObject? _vibrator;
    private static AndroidJavaClass? _vibrationEffectClass;
    private static int _androidAPILevel;
    private static bool _setUp;

    // a fresh world is a fresh device: the next use sets up again
    static AndroidVibrationEngine() => World.Resetting += () =>
    {
        _vibrator = null;
        _vibrationEffectClass = null;
        _androidAPILevel = 0;
        _setUp = false;
    };

    public static bool isAndroid => DevicePlatform.IsAndroid;

    /// <summary>False below API 11 (without asking the device), else the vibrator's own answer.</summary>
    public static bool hasVibrator
    {
        get
        {
            if (!setUp() || !checkAPICondition(11)) return false;
            return _vibrator!.Call<bool>("hasVibrator");
        }
    }

    /// <summary>The API level read at set-up (0 outside the Android variant).</summary>
    public static int androidAPILevel
    {
        get
        {
            setUp();
            return _androidAPILevel;
        }
    }

    public static void feedback(HapticFeedbackType type)
    {
        switch (type)
        {
            case HapticFeedbackType.FeedbackLight:
                createPredefined(VibrationEffectID.EffectDoubleClick);
                break;
            case HapticFeedbackType.FeedbackMedium:
                createPredefined(VibrationEffectID.EffectTick);
                break;
            case HapticFeedbackType.FeedbackHeavy:
                createPredefined(VibrationEffectID.EffectHeavyClick);
                break;
            case HapticFeedbackType.FeedbackSuccess:
                createWaveform(new long[] { 25, 125, 25 }, new[] { 50, 0, 50 }, -1);
                break;
            case HapticFeedbackType.FeedbackWarning:
                createWaveform(new long[] { 25, 200, 25 }, new[] { 50, 0, 150 }, -1);
                break;
            case HapticFeedbackType.FeedbackError:
                createWaveform(new long[] { 25, 75, 25, 75, 25, 75, 25 }, new[] { 50, 0, 50, 0, 50, 0, 250 }, -1);
                break;
            case HapticFeedbackType.FeedbackSelection:
                createPredefined(VibrationEffectID.EffectClick);
                break;
        }
    }

    public static void createPredefined(VibrationEffectID effectId)
    {
        if (!setUp()) return;
        if (checkAPICondition(29))
        {
            vibrateEffect("createPredefined", (int)effectId);
            return;
        }
        Log.Info("[AndroidVibrationEngine::createPredefined] API 29 Not Supported! Current API Level: " + _androidAPILevel);
        createOneShot(DEFAULT_MILLISECONDS, amplitudeMapper((int)effectId));
    }

    public static void createOneShot(long milliseconds, int amplitude)
    {
        if (!setUp()) return;
        if (checkAPICondition(26))
        {
            vibrateEffect("createOneShot", milliseconds, amplitude);
            return;
        }
        Log.Info("[AndroidVibrationEngine::createOneShot] API 26 Not Supported! Current API Level: " + _androidAPILevel);
        vibrate(milliseconds);
    }

    public static void createWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (!setUp()) return;
        if (checkAPICondition(26))
        {
            vibrateEffect("createWaveform", timings, amplitudes, repeat);
        }
        else if (checkAPICondition(21))
        {
            Log.Info("[AndroidVibrationEngine::createWaveform] API 26 Not Supported! Current API Level: " + _androidAPILevel);
            vibrate(remapWaveFormToPattern(timings, amplitudes), -1);
        }
        else
        {
            Log.Info("[AndroidVibrationEngine::createWaveform] API 21 Not Supported! Current API Level: " + _androidAPILevel);
            vibrate(DEFAULT_MILLISECONDS);
        }
    }

    public static void createWaveform(long[] timings, int repeat)
    {
        if (!setUp()) return;
        if (checkAPICondition(26))
        {
            vibrateEffect("createWaveform", timings, repeat);
        }
        else if (checkAPICondition(21))
        {
            Log.Info("[AndroidVibrationEngine::createWaveform] API 26 Not Supported! Current API Level: " + _androidAPILevel);
            vibrate(timings, -1);
        }
        else
        {
            Log.Info("[AndroidVibrationEngine::createWaveform] API 21 Not Supported! Current API Level: " + _androidAPILevel);
            vibrate(DEFAULT_MILLISECONDS);
        }
    }

    /// <summary>Legacy one-shot vibration.</summary>
    public static void vibrate(long milliseconds)
    {
        if (setUp()) _vibrator!.Call("vibrate", milliseconds);
    }

    /// <summary>Legacy pattern: off, on, off, on… lengths in ms; <paramref name="repeat"/> −1 plays it once.</summary>
    public static void vibrate(long[] pattern, int repeat)
    {
        if (setUp()) _vibrator!.Call("vibrate", pattern, repeat);
    }

    public static void Cancel()
    {
        if (setUp()) _vibrator!.Call("cancel");
    }

    /// <summary>Releases the vibrator; nothing vibrates afterwards.</summary>
    public static void Dispose()
    {
        setUp();
        _vibrator?.Dispose();
        _vibrator = null;
    }

    /// <summary>
    /// A waveform (segment lengths, one amplitude each, 0 = off) as a legacy pattern of alternating off and
    /// on lengths starting with an off length: runs of off and of on segments add up; a trailing off run is
    /// dropped. Segments without both a length and an amplitude are ignored.
    /// </summary>
    public static long[] remapWaveFormToPattern(long[] timings, int[] amplitudes)
    {
        var pattern = new List<long>();
        long off = 0, on = 0;
        bool inOnRun = false;
        int n = Math.Min(timings.Length, amplitudes.Length);
        for (int i = 0; i < n; i++)
        {
            if (amplitudes[i] >= 1)
            {
                on += timings[i];
                inOnRun = true;
            }
            else if (inOnRun)
            {
                pattern.Add(off);
                pattern.Add(on);
                off = timings[i];
                on = 0;
                inOnRun = false;
            }
            else
            {
                off += timings[i];
            }
        }
        if (on > 0)
        {
            pattern.Add(off);
            pattern.Add(on);
        }
        return pattern.ToArray();
    }

    /// <summary>The amplitude a predefined effect falls back to below API 29.</summary>
    public static int amplitudeMapper(int effectID) => effectID switch
    {
        0 => (int)AmplitudeValues.Selection,
        1 => (int)AmplitudeValues.Light,
        2 => (int)AmplitudeValues.Medium,
        5 => (int)AmplitudeValues.Heavy,
        _ => (int)AmplitudeValues.Default,
    };

    private static bool checkAPICondition(int level) => _androidAPILevel >= level;

    private static void vibrateEffect(string functionName, params object[] args)
    {
        using var effect = createVibrationEffect(functionName, args);
        _vibrator!.Call("vibrate", effect);
    }

    private static AndroidJavaObject createVibrationEffect(string functionName, object[] args) =>
        _vibrationEffectClass!.CallStatic<AndroidJavaObject>(functionName, args);

    /// <summary>Sets up on first use; false when there is nothing to vibrate with.</summary>
    private static bool setUp()
    {
        if (!_setUp && isAndroid)
        {
            _setUp = true;
            using (var player = new AndroidJavaClass(AndroidBridge.PlayerClassName))
            using (var activity = player.GetStatic<AndroidJavaObject>("currentActivity"))
                _vibrator = activity.Call<AndroidJavaObject>("getSystemService", "vibrator");
            using (var version = new AndroidJavaClass("android.os.Build$VERSION"))
                _androidAPILevel = version.GetStatic<int>("SDK_INT");
            if (checkAPICondition(26)) _vibrationEffectClass = new AndroidJavaClass("android.os.VibrationEffect");
        }
        return _vibrator is not null;
    }
}
