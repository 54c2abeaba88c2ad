/*
 * Drives the painting step's injector with simulated pointer input and checks when dye flows,
 * where the tool stands and how the jelly dents. The constructor prepares the camera, a still
 * jelly and the simulation; Painting() then builds the mechanic around them into the shared parts
 * object, from which Tool reads the injector, so Painting() has to run before Tool is used. A test
 * then presses, moves or releases the pointer, runs frames and reads the tool's state and stamp
 * counts. The nozzle tests bypass pointer and mechanic and call a SubInjector directly with the
 * simulation.
 */
using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>The dye injector of the painting step, driven by the pointer like a trackpad.</summary>
public class InjectorTests : EngineTest
{
    private readonly ElasticMesh _jelly;
    private readonly JellyInjectionSim _sim;
    /// <summary>
    /// Filled in by Painting(); its injector and painting members are read with null-forgiving
    /// access, so they count as missing until then.
    /// </summary>
    private readonly PaintParts _paint = new();

    public InjectorTests()
    {
        PaintFixtures.MainCamera();
        _jelly = PaintFixtures.Jelly(still: true);
        // Demo mode is off so that the stirrer adds no motion of its own to what the nozzles
        // inject.
        _sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
    }

    /// <summary>
    /// By default the nozzle injects at once and for 10 s, longer than the presses here last, so
    /// pauses appear only where a test asks for them. Scale, speed and rotation run through their
    /// ranges in 2 s; the turning test repeats these numbers in its expected values, so change both
    /// together.
    /// </summary>
    private static SubInjectorSO Nozzle(float initialSleep = 0f, float inject = 10f, float sleep = 0f) => new()
    {
        _initialSleep = initialSleep,
        _injectDuration = inject,
        _sleepDuration = sleep,
        _injectScale = new Vector2(0.2f, 1f),
        _injectSpeed = new Vector2(100f, 200f),
        _injectRotation = new Vector2(0f, 360f),
        _injectAnimationDuration = 2f,
    };

    /// <summary>
    /// Without nozzles given, the tool gets a single default one. The injector settings can be
    /// assigned only after the build has created the injector, and they are in place before init()
    /// and setActive() start the step.
    /// </summary>
    private PaintingMechanic Painting(float delay = 0.5f, params SubInjectorSO[] nozzles)
    {
        PaintBuilder.buildPainting(null!, _paint, _sim, _jelly);
        _paint.injector!._injectorSO = new InjectorSO { _injectionDelay = delay, _subInjectors = nozzles.Length > 0 ? nozzles.ToList() : [Nozzle()] };
        var m = _paint.painting!;
        m.init(new LevelDataSO());
        m.setActive(true);
        return m;
    }

    private Injector Tool => _paint.injector!;

    /// <summary>The aim point starts at the screen's centre, which looks at the top of the slab.</summary>
    /// <summary>The finger goes down on the middle of the screen (on the jelly), where the aim starts.</summary>
    private static Vector2 Middle => new(Screen.Width / 2, Screen.Height / 2);

    /// <summary>
    /// Pressing exactly where the aim already stands gives no movement, so the aim stays on the
    /// jelly.
    /// </summary>
    private static void PressStill() => Pointer.PointerDownAt(Middle);

    [Theory]
    [InlineData(1081, 1920, 540, 960)]
    [InlineData(540, 961, 270, 480)]
    [InlineData(1, 1, 0, 0)]
    public void The_aim_point_starts_at_the_screen_centre_in_whole_pixels(int width, int height, int x, int y)
    {
        // The size is set before the component is created, because the starting aim is read
        // without running a frame. Odd sizes round down: 961 / 2 gives 480, and a 1 × 1 screen
        // gives 0.
        Screen.SetSize(width, height);
        var tool = new GameObject("tool").AddComponent<Injector>();
        Assert.Equal(new Vector2(x, y), tool.currentScreenPosition);
    }

    [Fact]
    public void Held_on_the_jelly_the_tool_sinks_in_over_the_delay_and_only_then_does_dye_flow()
    {
        var m = Painting(0.5f);
        var nozzle = Tool.subInjectors[0];
        PressStill();
        Frames(24); // 0.4 s
        Assert.Equal(0.4f, Tool.injectDuration, 4);
        var hit = Tool.lastHitPosition;
        Assert.Equal(PaintFixtures.JellyTop, hit.Y, 4);
        // 0.4 s of a 0.5 s delay is 0.8 of the way in, so the tool stands at 0.8 of its full depth
        // from the hit point.
        JellyFixtures.AssertNear(hit + Tool.Transform.Up * (Tool._penetrateMesh * 0.8f), Tool.wantedPosition, 1e-4f);
        Assert.Equal(0, nozzle.stampCount);
        Assert.All(_jelly.vertices, v => Assert.Equal(Vector3.Zero, v.customOffset));

        // from here on a frame stamps exactly when the time held has passed the delay
        for (int i = 0; i < 12; i++)
        {
            int before = nozzle.stampCount;
            Frames(1);
            // The comparison is strict: a frame that lands on exactly 0.5 s does not stamp yet.
            Assert.Equal(Tool.injectDuration > 0.5f ? before + 1 : before, nozzle.stampCount);
        }
        // 24 + 12 frames make 0.6 s. Frames 31 to 36 lie past the delay, which gives 6 stamps;
        // frame 30 falls on the limit itself, where float rounding of the summed time may add a
        // seventh.
        Assert.InRange(nozzle.stampCount, 6, 7);
        // The depth stops at its full value once the delay is over, although the time held goes on
        // growing.
        JellyFixtures.AssertNear(hit + Tool.Transform.Up * Tool._penetrateMesh, Tool.wantedPosition, 1e-4f);
        Assert.Contains(_jelly.vertices, v => v.customOffset.Y < 0f); // the dent around the tool grows
        Assert.Null(_sim.stopInjectTween);
        Assert.Equal(0f, m.calculateSuccessRatio() - 1f);
    }

    /// <summary>
    /// With an animation length of 2 s, a forever turning nozzle at 2.5 s is 0.5 s into its second
    /// turn, a quarter or 90 degrees. One that turns once has stopped at its end value of 360.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 90f)]
    [InlineData(true, 4f, 0f)]
    [InlineData(false, 2.5f, 360f)]
    [InlineData(false, 1f, 180f)]
    public void A_nozzle_turning_forever_repeats_its_turn_every_animation_length(bool forever, float t, float degrees)
    {
        var so = Nozzle();
        so._rotateForever = forever;
        var sub = new SubInjector(so, Vector3.One, null);
        sub.setColor(Color.Red);
        Frames(1);
        Assert.True(sub.inject(_sim, t, new Vector2(0.5f, 0.5f)));
        float a = degrees * MathF.PI / 180f;
        // Speed and scale are held at their end values even when the rotation repeats: 2.5 s gives
        // 200, 1 s gives 150.
        float speed = Math.Min(1f, t / 2f) * 100f + 100f;
        // Angle 0 points along +Y and grows towards +X, so 90 degrees at full speed is (200, 0).
        JellyFixtures.AssertNear(new Vector3(MathF.Sin(a), MathF.Cos(a), 0f) * speed, new Vector3(sub.lastVelocity, 0f), 1e-2f);
        Assert.Equal(0.2f + 0.8f * Math.Min(1f, t / 2f), sub.lastScale, 4);
    }

    [Theory]
    // initial pause, injecting and pausing in quarter seconds: stamps show as 1
    [InlineData(0.5f, 0.5f, 0.5f, "00110011")]
    [InlineData(0f, 0.5f, 0.25f, "11011011")]
    [InlineData(0f, 0.25f, 0f, "11111111")]
    [InlineData(0f, 0f, 0f, "11111111")]
    public void A_nozzle_alternates_its_injecting_and_pausing_phases(float initialSleep, float inject, float sleep, string pattern)
    {
        var sub = new SubInjector(Nozzle(initialSleep, inject, sleep), Vector3.One, null);
        sub.setColor(Color.Red);
        var seen = "";
        // Each character is one quarter second. With 0.5 s injecting and 0.25 s pausing the
        // pattern is two stamps, one gap, and again; with no pause the stamps never break off,
        // even when the injecting phase has no length.
        for (int i = 0; i < pattern.Length; i++)
        {
            World.Step(1, 0.25f);
            seen += sub.inject(_sim, i * 0.25f, new Vector2(0.5f, 0.5f)) ? "1" : "0";
        }
        Assert.Equal(pattern, seen);
    }

    [Fact]
    public void Leaving_the_jelly_within_a_press_keeps_the_time_and_colours_and_coming_back_goes_on()
    {
        Painting(0.2f, Nozzle(), Nozzle());
        PressStill();
        // Half a second, well past the 0.2 s delay, so both nozzles have their colours and have
        // stamped.
        Frames(30);
        var colours = Tool.subInjectors.Select(s => s.injectColor).ToList();
        Assert.NotEqual(colours[0], colours[1]);
        Assert.All(colours, c => Assert.Equal(1f, c.A));
        float time = Tool.injectDuration;
        int stamps = Tool.subInjectors[0].stampCount;

        // slide the aim far off the jelly: the tool heads for the fallback plane, the dent goes
        Pointer.PointerMoveTo(Middle - new Vector2(0f, 400f / Tool._moveSpeed));
        Frames(1);
        // Guards the test itself: if the aim still hit the jelly, the checks below would prove
        // nothing.
        Assert.Null(Tool.raycast(Tool.currentScreenPosition));
        Frames(20);
        Assert.Equal(time, Tool.injectDuration);
        Assert.Equal(stamps, Tool.subInjectors[0].stampCount);
        Assert.All(_jelly.vertices, v => Assert.Equal(Vector3.Zero, v.customOffset));
        Assert.Equal(PaintBuilder.injectorPlaneHeight, Tool.wantedPosition.Y, 3);

        Pointer.PointerMoveTo(Middle);
        Frames(10);
        Assert.Equal(time + 10 * Frame, Tool.injectDuration, 4);
        // The delay is not served again on return, so each of the 10 frames stamps.
        Assert.Equal(stamps + 10, Tool.subInjectors[0].stampCount);
        Assert.Equal(colours, Tool.subInjectors.Select(s => s.injectColor));

        Pointer.PointerRelease();
        Frames(1);
        // Only the release resets the time held; leaving the jelly merely paused it.
        Assert.Equal(0f, Tool.injectDuration);
        Assert.NotNull(_sim.stopInjectTween); // the fluid comes to rest
        Assert.All(_jelly.vertices, v => Assert.Equal(Vector3.Zero, v.customOffset));
        JellyFixtures.AssertNear(Tool.lastHitPosition, Tool.wantedPosition, 1e-5f); // raised back to the hit point

        // a new press draws new colours
        PressStill();
        Frames(1);
        // The lists are compared as a whole, so one changed colour is enough.
        Assert.NotEqual(colours, Tool.subInjectors.Select(s => s.injectColor));
    }

    [Fact]
    public void The_tool_aims_at_the_jelly_as_it_was_when_the_step_began()
    {
        Painting();
        var copy = Tool.raycastMesh!;
        Assert.Equal(_jelly.currentMesh!.Vertices, copy.Vertices);
        // Equal contents in separate arrays: sharing the array would let later dents move the
        // surface being aimed at.
        Assert.NotSame(_jelly.currentMesh.Vertices, copy.Vertices);
        // Raises one live vertex by a whole unit; the copy's vertex has to stay at the original
        // height.
        _jelly.currentMesh.Vertices[40] += new Vector3(0f, 1f, 0f);
        Assert.Equal(PaintFixtures.JellyTop, copy.Vertices[40].Y);
        Assert.Equal(new Vector2(2f, 2f), new Vector2(Tool.raycastMesh!.Bounds.Size.X, Tool.raycastMesh.Bounds.Size.Z));
    }

    [Fact]
    public void Painting_reports_nothing_and_shows_its_tool_only_while_it_plays()
    {
        // Listening starts before the step is built, so events sent during init() or activation
        // would be caught too.
        var heard = new EventRecorder().Listen(Events.MECHANIC_PROGRESS).Listen(Events.MECHANIC_READY_TO_COMPLETE)
            .Listen(Events.GAME_MECHANIC_COMPLETE);
        var m = Painting(0.1f);
        Assert.True(Tool.GameObject.ActiveSelf);
        PressStill();
        // Twenty times the delay, so plenty of dye has flowed and the silence is not for want of
        // painting.
        Seconds(2f);
        Pointer.PointerRelease();
        Frames(2);
        Assert.Empty(heard.All);
        Assert.False(m.readyToComplete);
        m.setActive(false);
        Assert.False(Tool.GameObject.ActiveSelf);
    }
}
