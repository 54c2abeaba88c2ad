/*
 * Tests how AndroidVibrationEngine turns a feedback kind into vibrator calls and which simpler
 * call it falls back to on older API levels. AndroidBridge takes the place of the device: a test
 * sets the level or the vibrator's answer first, calls the static engine, then reads the recorded
 * calls. Predefined effects fall back to a one-shot with an amplitude and then to a plain timed
 * vibration. Waveforms fall back to an off/on pattern and then to the same timed vibration.
 */
using Engine.Platform;
using TestSupport;

namespace VelmoLib.Tests.Haptics;

public class AndroidVibrationEngineTests : EngineTest
{
    /// <summary>
    /// The log messages without their level number; the tests append the level they ran with. One
    /// call can log two of them, because each step down the fallback chain reports itself.
    /// </summary>
    private const string P29 = "[AndroidVibrationEngine::createPredefined] API 29 Not Supported! Current API Level: ";
    private const string O26 = "[AndroidVibrationEngine::createOneShot] API 26 Not Supported! Current API Level: ";
    private const string W26 = "[AndroidVibrationEngine::createWaveform] API 26 Not Supported! Current API Level: ";
    private const string W21 = "[AndroidVibrationEngine::createWaveform] API 21 Not Supported! Current API Level: ";

    // api level, feedback, what the vibrator plays, the messages logged (before the level number)
    public static TheoryData<int, HapticFeedbackType, string, string[]> Patterns => new()
    {
        { 30, HapticFeedbackType.FeedbackLight, "vibrate(createPredefined(1))", new string[0] },
        { 30, HapticFeedbackType.FeedbackMedium, "vibrate(createPredefined(2))", new string[0] },
        { 30, HapticFeedbackType.FeedbackHeavy, "vibrate(createPredefined(5))", new string[0] },
        { 30, HapticFeedbackType.FeedbackSelection, "vibrate(createPredefined(0))", new string[0] },
        { 30, HapticFeedbackType.FeedbackSuccess, "vibrate(createWaveform([25L, 125L, 25L], [50, 0, 50], -1))", new string[0] },
        { 30, HapticFeedbackType.FeedbackWarning, "vibrate(createWaveform([25L, 200L, 25L], [50, 0, 150], -1))", new string[0] },
        { 30, HapticFeedbackType.FeedbackError, "vibrate(createWaveform([25L, 75L, 25L, 75L, 25L, 75L, 25L], [50, 0, 50, 0, 50, 0, 250], -1))", new string[0] },
        { 29, HapticFeedbackType.FeedbackHeavy, "vibrate(createPredefined(5))", new string[0] },
        { 27, HapticFeedbackType.FeedbackLight, "vibrate(createOneShot(20L, 50))", new[] { P29 } },
        { 27, HapticFeedbackType.FeedbackMedium, "vibrate(createOneShot(20L, 150))", new[] { P29 } },
        { 27, HapticFeedbackType.FeedbackHeavy, "vibrate(createOneShot(20L, 250))", new[] { P29 } },
        { 27, HapticFeedbackType.FeedbackSelection, "vibrate(createOneShot(20L, 15))", new[] { P29 } },
        { 26, HapticFeedbackType.FeedbackSuccess, "vibrate(createWaveform([25L, 125L, 25L], [50, 0, 50], -1))", new string[0] },
        { 23, HapticFeedbackType.FeedbackLight, "vibrate(20L)", new[] { P29, O26 } },
        { 23, HapticFeedbackType.FeedbackSuccess, "vibrate([0L, 25L, 125L, 25L], -1)", new[] { W26 } },
        { 23, HapticFeedbackType.FeedbackWarning, "vibrate([0L, 25L, 200L, 25L], -1)", new[] { W26 } },
        { 21, HapticFeedbackType.FeedbackError, "vibrate([0L, 25L, 75L, 25L, 75L, 25L, 75L, 25L], -1)", new[] { W26 } },
        { 19, HapticFeedbackType.FeedbackError, "vibrate(20L)", new[] { W21 } },
        { 19, HapticFeedbackType.FeedbackHeavy, "vibrate(20L)", new[] { P29, O26 } },
    };

    /// <summary>
    /// Light feedback shows the chain: level 30 plays predefined effect 1; level 27 logs the first
    /// message and plays a 20 ms one-shot at amplitude 50; level 23 logs two messages and plays a
    /// bare 20 ms. Success is a waveform, so it needs no fallback at 26, becomes a pattern with a
    /// leading 0 at 23, and Error at 19 shrinks to 20 ms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_feedback_plays_its_pattern_for_the_api_level(int api, HapticFeedbackType type, string played, string[] logs)
    {
        // Set before the first feedback, because the engine reads the level once, during set-up,
        // and keeps it.
        AndroidBridge.ApiLevel = api;
        AndroidVibrationEngine.feedback(type);
        Assert.Equal(new[] { played }, AndroidBridge.Vibrator.Played);
        // Keeps only the engine's own messages, so other log lines can't disturb the comparison.
        // Expecting an empty list also proves that nothing was logged.
        Assert.Equal(logs.Select(l => l + api), Logs.Infos.Where(l => l.StartsWith("[AndroidVibrationEngine::")));
    }

    [Fact]
    public void Set_up_asks_the_device_once_for_its_vibrator_level_and_effect_class()
    {
        AndroidVibrationEngine.feedback(HapticFeedbackType.FeedbackLight);
        AndroidVibrationEngine.feedback(HapticFeedbackType.FeedbackHeavy);
        // The first three calls are the set-up. The second feedback adds only its own
        // createPredefined and vibrate, which shows that the vibrator and the level were kept.
        var calls = AndroidBridge.Calls.Select(c => c.ToString()).ToList();
        Assert.Equal(new[]
        {
            AndroidBridge.PlayerClassName + ".currentActivity()",
            "android.app.Activity.getSystemService(\"vibrator\")",
            "android.os.Build$VERSION.SDK_INT()",
            "android.os.VibrationEffect.createPredefined(1)",
            "android.os.Vibrator.vibrate(createPredefined(1))",
            "android.os.VibrationEffect.createPredefined(5)",
            "android.os.Vibrator.vibrate(createPredefined(5))",
        }, calls);
    }

    [Fact]
    public void A_value_outside_the_kinds_plays_nothing()
    {
        // A cast lets any integer through as an enum value, so the engine must ignore unknown
        // ones, above and below the range.
        AndroidVibrationEngine.feedback((HapticFeedbackType)7);
        AndroidVibrationEngine.feedback((HapticFeedbackType)(-1));
        Assert.Empty(AndroidBridge.Vibrator.Played);
    }

    /// <summary>
    /// A legacy pattern alternates off and on times and begins with off, so a waveform that starts
    /// on gets a leading 0. Neighbouring segments in the same state are merged: timings 10, 5, 30
    /// with amplitudes 0, 0, 80 become 15 off and 30 on. Timings 10, 20, 30, 40 with amplitudes 9,
    /// 9, 0, 0 become 0, 30, because the closing 70 of silence is dropped. A waveform that is
    /// silent throughout therefore gives an empty pattern.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 25, 125, 25 }, new[] { 50, 0, 50 }, new long[] { 0, 25, 125, 25 })]
    [InlineData(new long[] { 25, 75, 25, 75, 25, 75, 25 }, new[] { 50, 0, 50, 0, 50, 0, 250 }, new long[] { 0, 25, 75, 25, 75, 25, 75, 25 })]
    [InlineData(new long[] { 10, 5, 30 }, new[] { 0, 0, 80 }, new long[] { 15, 30 })]
    [InlineData(new long[] { 10, 20, 30, 40 }, new[] { 9, 9, 0, 0 }, new long[] { 0, 30 })] // on runs add up, a trailing off run is dropped
    [InlineData(new long[] { 10, 20 }, new[] { 0, 0 }, new long[0])]
    [InlineData(new long[] { 10, 20, 30 }, new[] { 0, 1 }, new long[] { 10, 20 })] // only as many segments as both arrays have
    public void Waveforms_become_legacy_patterns(long[] timings, int[] amplitudes, long[] pattern)
    {
        Assert.Equal(pattern, AndroidVibrationEngine.remapWaveFormToPattern(timings, amplitudes));
    }

    /// <summary>
    /// These amplitudes feed the one-shot that replaces a predefined effect: heavy feedback uses
    /// effect 5, hence 250 in the level 27 row above. Numbers without an entry of their own,
    /// negative ones included, get 30.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(1, 50)]
    [InlineData(2, 150)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    [InlineData(5, 250)]
    [InlineData(6, 30)]
    [InlineData(-1, 30)]
    public void Predefined_effects_fall_back_to_amplitudes(int effect, int amplitude)
    {
        Assert.Equal(amplitude, AndroidVibrationEngine.amplitudeMapper(effect));
    }

    /// <summary>
    /// One row for each step: a waveform from 26, a pattern from 21, a plain 20 ms below that.
    /// Without amplitudes the timings already alternate off and on, so the pattern takes them
    /// unchanged, with no leading 0.
    /// </summary>
    [Theory]
    [InlineData(26, "vibrate(createWaveform([5L, 10L], 3))", "")]
    [InlineData(22, "vibrate([5L, 10L], -1)", W26)]
    [InlineData(20, "vibrate(20L)", W21)]
    public void A_waveform_of_timings_alone_degrades_by_level(int api, string played, string log)
    {
        AndroidBridge.ApiLevel = api;
        AndroidVibrationEngine.createWaveform(new long[] { 5, 10 }, 3);
        Assert.Equal(new[] { played }, AndroidBridge.Vibrator.Played);
        if (log.Length > 0) Assert.Contains(log + api, Logs.Infos);
    }

    [Fact]
    public void Has_vibrator_below_api_11_is_false_without_asking_the_device()
    {
        AndroidBridge.ApiLevel = 10;
        Assert.False(AndroidVibrationEngine.hasVibrator);
        // False alone could also be the device's answer, so the recorded calls have to show that
        // the question was never put.
        Assert.DoesNotContain(AndroidBridge.Calls, c => c.Member == "hasVibrator");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Has_vibrator_asks_the_device_from_api_11(bool device)
    {
        // 11 is the lowest level at which the device is asked. Running with both answers shows
        // that the result is the device's and not a constant.
        AndroidBridge.ApiLevel = 11;
        AndroidBridge.HasVibrator = device;
        Assert.Equal(device, AndroidVibrationEngine.hasVibrator);
        Assert.Contains(AndroidBridge.Calls, c => c.Member == "hasVibrator");
    }

    [Fact]
    public void After_dispose_nothing_vibrates_and_nothing_fails()
    {
        AndroidVibrationEngine.feedback(HapticFeedbackType.FeedbackLight);
        // Disposed after use, so there was something to release. The later calls must not set the
        // engine up again: the only vibration on record is the one from before.
        AndroidVibrationEngine.Dispose();
        AndroidVibrationEngine.feedback(HapticFeedbackType.FeedbackHeavy);
        AndroidVibrationEngine.vibrate(30);
        AndroidVibrationEngine.Cancel();
        Assert.False(AndroidVibrationEngine.hasVibrator);
        Assert.Equal(new[] { "vibrate(createPredefined(1))" }, AndroidBridge.Vibrator.Played);
    }

    [Fact]
    public void Cancel_reaches_the_vibrator()
    {
        // The first call of this test, so Cancel has to do the set-up itself before it can reach
        // the vibrator.
        AndroidVibrationEngine.Cancel();
        Assert.Contains(AndroidBridge.Vibrator.Calls, c => c.Signature == "cancel()");
    }

    [Fact]
    public void Outside_the_android_variant_the_bridge_is_never_touched()
    {
        // Switched before the engine is used, so the empty call list at the end covers the set-up
        // as well as the vibration.
        DevicePlatform.Current = RuntimePlatform.IPhonePlayer;
        Assert.False(AndroidVibrationEngine.isAndroid);
        AndroidVibrationEngine.feedback(HapticFeedbackType.FeedbackHeavy);
        Assert.False(AndroidVibrationEngine.hasVibrator);
        Assert.Empty(AndroidBridge.Calls);
    }
}
