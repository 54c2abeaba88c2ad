/*
 * Checks what a haptic request does: it is filed in the manager's history, played on the device
 * and turned into a camera shake, unless a switch is off or the scene has no manager. Manager()
 * supplies a running manager, requests go in through feedback or the static Feedback, and results
 * are read from _lastFeedbacks, the calls recorded by AndroidBridge or IosHapticPlugin, and
 * VibrationShake. Records and debug boxes age with game time, which the tests advance through
 * World.Step. The platform and device values are static, so they are set before the manager is
 * made.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using TestSupport;

namespace VelmoLib.Tests.Haptics;

public class HapticManagerTests : EngineTest
{
    /// <summary>
    /// The property stays writable so that a test can flip the saved setting while the manager
    /// keeps holding the same object.
    /// </summary>
    private sealed class Switch(bool off) : IHapticSettings
    {
        public bool disableHaptic { get; set; } = off;
    }

    /// <summary>
    /// Runs one frame after adding the component, so the manager has been through its first frame
    /// before a test sends it anything.
    /// </summary>
    private static HapticManager Manager()
    {
        var m = new GameObject("haptics").AddComponent<HapticManager>();
        Frames(1);
        return m;
    }

    [Fact]
    public void Feedback_records_the_kind_and_plays_it_on_the_device()
    {
        var m = Manager();
        // Goes through the static entry point, which has to find the manager in the scene by
        // itself; m is used only to read the result.
        HapticManager.Feedback(HapticFeedbackType.FeedbackHeavy);
        var record = Assert.Single(m._lastFeedbacks);
        Assert.Equal(HapticFeedbackType.FeedbackHeavy, record.type);
        Assert.Equal(0.45f, record.lifeTime);
        Assert.Equal(Color.Red, record.color);
        Assert.Equal(Time.GameTime, record.startTime);
        Assert.Equal(new[] { "vibrate(createPredefined(5))" }, AndroidBridge.Vibrator.Played);
    }

    /// <summary>
    /// Each row turns off exactly one of the two switches, which proves that either is enough on
    /// its own to stop a request. The text only labels the row in the test's name.
    /// </summary>
    public static TheoryData<string, bool, bool> Switches => new()
    {
        { "master switch off", false, false },
        { "saved setting off", true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switched_off_manager_neither_vibrates_nor_records_nor_shakes(string _, bool active, bool savedOff)
    {
        var m = Manager();
        m.isActive = active;
        m.settings = new Switch(savedOff);
        m.feedback(HapticFeedbackType.FeedbackError);
        Assert.Empty(m._lastFeedbacks);
        Assert.Empty(AndroidBridge.Calls);
        Assert.False(VibrationShake.IsShaking);
    }

    /// <summary>
    /// The setting object is handed over once and changed afterwards. Of two equal requests only
    /// the second gets through, so a manager that copied the value when settings was assigned would
    /// fail here.
    /// </summary>
    [Fact]
    public void The_saved_setting_is_read_at_each_request()
    {
        var m = Manager();
        var saved = new Switch(off: true);
        m.settings = saved;
        m.feedback(HapticFeedbackType.FeedbackLight);
        saved.disableHaptic = false;
        m.feedback(HapticFeedbackType.FeedbackLight);
        Assert.Single(m._lastFeedbacks);
        Assert.Single(AndroidBridge.Vibrator.Played);
    }

    public static TheoryData<HapticFeedbackType, float, Color> Records => new()
    {
        { HapticFeedbackType.FeedbackLight, 0.25f, Color.Green },
        { HapticFeedbackType.FeedbackMedium, 0.35f, Color.Yellow },
        { HapticFeedbackType.FeedbackHeavy, 0.45f, Color.Red },
        { HapticFeedbackType.FeedbackSuccess, 1f, Color.White },
        { HapticFeedbackType.FeedbackSelection, 1f, Color.White },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_shows_in_its_colour_until_its_lifetime_has_passed(HapticFeedbackType type, float lifeTime, Color color)
    {
        var record = new HapticFeedbackData(type);
        Assert.Equal(lifeTime, record.lifeTime);
        Assert.Equal(color, record.color);
        // Stepping by exactly the lifetime must leave the record showing: it completes only once
        // the elapsed time is greater than lifeTime, not when it is equal.
        World.Step(lifeTime);
        Assert.False(record.isComplete());
        World.Step(0.01f);
        Assert.True(record.isComplete());
    }

    /// <summary>
    /// Two steps of 0.125 s add up to exactly 0.25 in binary floating point, so the boundary is hit
    /// without rounding error. At 0.25 s the record still shows, and at 0.26 s it is complete.
    /// </summary>
    [Fact]
    public void A_light_record_is_complete_at_026_s_but_not_at_025_s()
    {
        var record = new HapticFeedbackData(HapticFeedbackType.FeedbackLight);
        World.Step(0.125f);
        World.Step(0.125f);
        Assert.False(record.isComplete());
        World.Step(0.01f);
        Assert.True(record.isComplete());
    }

    /// <summary>
    /// At 0.5 s the light record (0.25 s) has run out and the success record (1 s) has not. After
    /// the third request the history therefore holds success, then heavy, in the order they were
    /// requested.
    /// </summary>
    [Fact]
    public void The_history_keeps_only_records_still_showing()
    {
        var m = Manager();
        m.feedback(HapticFeedbackType.FeedbackLight);
        m.feedback(HapticFeedbackType.FeedbackSuccess);
        World.Step(0.5f);
        m.feedback(HapticFeedbackType.FeedbackHeavy);
        Assert.Equal(new[] { HapticFeedbackType.FeedbackSuccess, HapticFeedbackType.FeedbackHeavy }, m._lastFeedbacks.Select(f => f.type));
    }

    /// <summary>
    /// A box starts 100 wide in a cell 100 wide and shrinks with the share of its lifetime left,
    /// while its offset grows by half of what it lost. For success at 0.25 s of 1 s the size is 100
    /// * 0.75 = 75 and the offset (100 - 75) / 2 = 12.5.
    /// </summary>
    [Fact]
    public void The_debug_display_shrinks_each_box_to_its_centre_over_its_lifetime()
    {
        var m = Manager();
        Assert.Empty(m.debugLines()); // off unless asked for
        m._debug = true;
        m.feedback(HapticFeedbackType.FeedbackSuccess); // 1 s
        m.feedback(HapticFeedbackType.FeedbackHeavy);   // 0.45 s
        var fresh = m.debugLines();
        Assert.Equal((0f, 0f, 100f), (fresh[0].x, fresh[0].y, fresh[0].size));
        Assert.Equal((100f, 0f, 100f), (fresh[1].x, fresh[1].y, fresh[1].size));
        Assert.StartsWith("FeedbackHeavy", fresh[1].text);
        Assert.Equal(Color.Red, fresh[1].color);

        World.Step(0.25f);
        var line = Assert.Single(m.debugLines(), l => l.text.StartsWith("FeedbackSuccess"));
        Assert.Equal(12.5f, line.x, 3);
        Assert.Equal(12.5f, line.y, 3);
        Assert.Equal(75f, line.size, 3);

        // At 0.5 s in total the heavy record is past its 0.45 s. Success has half its life left:
        // size 50, offset (100 - 50) / 2 = 25.
        World.Step(0.25f); // the heavy one is gone, the success one moves to the first cell
        var left = Assert.Single(m.debugLines());
        Assert.Equal(25f, left.x, 3);
        Assert.Equal(50f, left.size, 3);
    }

    /// <summary>
    /// Support needs both a vibrator and a high enough API level: at level 10 the answer is false
    /// although the device reports a vibrator.
    /// </summary>
    [Theory]
    [InlineData(30, true, true)]
    [InlineData(30, false, false)]
    [InlineData(10, true, false)]
    public void Is_support_is_the_devices_vibrator(int api, bool device, bool supported)
    {
        AndroidBridge.ApiLevel = api;
        AndroidBridge.HasVibrator = device;
        Assert.Equal(supported, Manager().isSupport());
    }

    /// <summary>
    /// Support is only reported, not enforced: with IsSupported false the warning request still
    /// reaches the plug-in, as kind 4. The expected list also fixes the order of the calls, and the
    /// Android bridge must stay untouched.
    /// </summary>
    [Fact]
    public void In_the_ios_variant_requests_go_to_the_plug_in()
    {
        DevicePlatform.Current = RuntimePlatform.IPhonePlayer;
        IosHapticPlugin.IsSupported = false;
        var m = Manager();
        m.feedback(HapticFeedbackType.FeedbackWarning);
        Assert.False(m.isSupport());
        HapticIOSInterface.nativeHapticDisable();
        HapticIOSInterface.nativeHapticEnable();
        Assert.Equal(new[] { "_nativeHapticFeedback(4)", "_nativeHapticIsSupport()", "_nativeHapticDisable()", "_nativeHapticEnable()" }, IosHapticPlugin.Calls);
        Assert.Empty(AndroidBridge.Calls);
    }

    /// <summary>
    /// The native wrappers can be called on Android without a platform check by the caller: they
    /// reach no plug-in, and the support query answers false.
    /// </summary>
    [Fact]
    public void In_the_android_variant_the_ios_interface_does_nothing()
    {
        HapticIOSInterface.nativeHapticFeedeback(2);
        HapticIOSInterface.nativeHapticEnable();
        HapticIOSInterface.nativeHapticDisable();
        Assert.False(HapticIOSInterface.nativeHapticIsSupport());
        Assert.Empty(IosHapticPlugin.Calls);
    }

    /// <summary>
    /// The static entry point tolerates a scene without a manager: it neither throws nor vibrates
    /// nor shakes, so callers need no check of their own.
    /// </summary>
    [Fact]
    public void Without_a_manager_in_the_scene_a_request_does_nothing()
    {
        HapticManager.Feedback(HapticFeedbackType.FeedbackHeavy);
        Assert.Empty(AndroidBridge.Calls);
        Assert.False(VibrationShake.IsShaking);
    }

    /// <summary>
    /// Compares neighbours in a list sorted from weakest to strongest, so strength and duration
    /// must both rise strictly at each step. The kinds outside that list only have to give a
    /// strength above zero.
    /// </summary>
    [Fact]
    public void Stronger_kinds_shake_harder_and_longer()
    {
        var order = new[] { HapticFeedbackType.FeedbackSelection, HapticFeedbackType.FeedbackLight, HapticFeedbackType.FeedbackMedium, HapticFeedbackType.FeedbackHeavy };
        var shakes = order.Select(HapticManager.shakeOf).ToArray();
        for (int i = 1; i < shakes.Length; i++)
        {
            Assert.True(shakes[i].strength > shakes[i - 1].strength);
            Assert.True(shakes[i].duration > shakes[i - 1].duration);
        }
        Assert.All(Enum.GetValues<HapticFeedbackType>(), t => Assert.True(HapticManager.shakeOf(t).strength > 0f));
    }

    /// <summary>
    /// The shake may show only while a frame is drawn. The probe samples the camera position in the
    /// render phase, and the test compares it with the position left after the frame, which must be
    /// the resting one.
    /// </summary>
    [Fact]
    public void A_feedback_shakes_the_picture_but_leaves_the_camera_where_it_was()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -7f);
        var m = Manager();
        var drawnFrom = new List<Vector3>();
        void Probe() => drawnFrom.Add(cam.Transform.Position);
        World.AddSystem(FramePhase.Render, Probe);
        try
        {
            m.feedback(HapticFeedbackType.FeedbackHeavy);
            Assert.True(VibrationShake.IsShaking);
            Frames(3);
            Assert.Equal(new Vector3(0f, 6f, -7f), cam.Transform.Position);
            Assert.Contains(drawnFrom, p => p != new Vector3(0f, 6f, -7f));
            float reach = HapticManager.shakeOf(HapticFeedbackType.FeedbackHeavy).strength;
            // The drawn position may stray further than the nominal strength, but by no more than
            // half as much again.
            Assert.All(drawnFrom, p => Assert.True(Vector3.Distance(p, new Vector3(0f, 6f, -7f)) <= reach * 1.5f));

            // other moves of the camera during the shake are kept; at the end it is drawn from where they left it
            cam.Transform.Position = new Vector3(1f, 6f, -7f);
            // The heavy shake must be over after this half second. The camera was moved to x = 1
            // while it ran, so a shake that put back a position remembered from its start would
            // return it to x = 0 and fail below.
            Seconds(0.5f);
            Assert.False(VibrationShake.IsShaking);
            drawnFrom.Clear();
            Frames(1);
            Assert.Equal(new[] { new Vector3(1f, 6f, -7f) }, drawnFrom);
            Assert.Equal(new Vector3(1f, 6f, -7f), cam.Transform.Position);
        }
        finally
        {
            // The probe is registered with the world, not with this test, so it is removed even
            // when an assertion fails; otherwise it would go on sampling this camera.
            World.RemoveSystem(Probe);
        }
    }
}
