/*
 * Checks the popping mechanic: when it reports that it is ready, what each burst hands to the dye
 * simulation, and how the popper follows the finger and bursts balls. The constructor prepares a
 * still jelly, the dye simulation, the camera and a recorder for the ready event. Landed puts a
 * row of red balls on the jelly and Mechanic builds the mechanic with its popper, but it plays
 * only after setActive(true). Tests that aim the popper then wait 0.6 s, because it first flies in
 * for 0.5 s. A popped ball swells for 0.1 s before it counts as burst, so tests step past that
 * before they read counts, colours or injections.
 */
using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>Popping the balls in the jelly with the popper: what counts, what the dye gets, how the tool moves.</summary>
public class PaintPopMechanicTests : EngineTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private readonly EventRecorder _heard;
    private readonly ElasticMesh _jelly;
    private readonly JellyInjectionSim _sim;

    public PaintPopMechanicTests()
    {
        // The recorder listens from the start, so a ready event sent at any point of a test is
        // caught.
        _heard = new EventRecorder().Listen(Events.MECHANIC_READY_TO_COMPLETE);
        _jelly = PaintFixtures.Jelly(still: true);
        _sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        PaintFixtures.MainCamera();
    }

    /// <summary>
    /// The mechanics named by the ready events so far, in order. An empty list means that none was
    /// sent, and a second entry would show a repeated event.
    /// </summary>
    private IReadOnlyList<GameMechanics> Ready => _heard.Data(Events.MECHANIC_READY_TO_COMPLETE);

    private PaintPopMechanic Mechanic(float share = 0.75f)
    {
        var go = new GameObject("Paint Pop");
        // The object stays inactive while the fields are filled in, so the component does not come
        // alive with its popper, positions or simulation still unset.
        go.SetActive(false);
        var rest = new GameObject("rest");
        rest.Transform.Position = new Vector3(0f, 1.6f, -0.5f);
        var entry = new GameObject("entry");
        entry.Transform.Position = new Vector3(0f, 4f, -3f);
        var m = go.AddComponent<PaintPopMechanic>();
        // The popper is a child of the mechanic's object, so moving the mechanic carries the
        // popper along. Some tests use this to place the beam without a finger.
        m._paintPopper = PaintBuilder.buildPopper(null!, go.Transform);
        m._initialPosition = rest.Transform;
        m._initialPosition2 = entry.Transform;
        // The flight from the entry point to the resting point takes 0.5 s, and the waits of 0.6 s
        // in the tests depend on it.
        m._initialAnimationDuration = 0.5f;
        m._moveSpeed = 1f;
        m._aimMark = PaintBuilder.aimMark(null!);
        m._injectorSim = _sim;
        m._popPercentToComplete = share;
        go.SetActive(true);
        return m;
    }

    /// <summary>n balls landed in a row across the jelly, every one painting red.</summary>
    private List<PaintParticle> Landed(int n, float lifetime = 0.5f)
    {
        var balls = new List<PaintParticle>();
        for (int i = 0; i < n; i++)
        {
            var ball = PaintFixtures.Ball(p =>
            {
                // With a single colour key every sample of the ramp is the same red, so the popped
                // colours can be compared exactly.
                p._injectColor = new Gradient([new GradientColorKey(Red, 0f)], [new GradientAlphaKey(1f, 0f)]);
                p._injectLifetime = lifetime;
            }).Instantiate();
            // Spreads the balls evenly from x = -0.9 to 0.9: four balls land at -0.9, -0.3, 0.3
            // and 0.9. A single ball goes to the centre, since n - 1 would be 0 and the division
            // would give NaN.
            var point = new Vector3(n == 1 ? 0f : -0.9f + 1.8f * i / (n - 1), PaintFixtures.JellyTop, 0f);
            ball.Transform.Position = point + Vector3.UnitY;
            ball.dropToJelly(_jelly, _jelly.getClosestVertex(point)!, point, 1f, _jelly.positionToUV(point));
            balls.Add(ball);
        }
        // The fall of one unit takes about 0.45 s; the next line makes sure that no test starts
        // with a ball still in the air.
        Seconds(0.5f);
        Assert.All(balls, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
        return balls;
    }

    /// <summary>
    /// The need is the number of balls times the share, cut to a whole number: 10 · 0.75 = 7.5
    /// gives 7, and 3 · 0.5 = 1.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0.75f, 7, 7)]
    [InlineData(10, 1f, 10, 10)]
    // a share that truncates to no burst at all: the first burst is enough
    [InlineData(10, 0.05f, 0, 1)]
    [InlineData(3, 0.5f, 1, 1)]
    public void Ready_comes_once_when_the_share_of_the_balls_in_the_jelly_has_burst(int balls, float share, int need, int readyAt)
    {
        // The balls land before the mechanic is activated, so that they are among the balls it
        // works its share out from.
        var landed = Landed(balls);
        var m = Mechanic(share);
        m.setActive(true);
        Assert.Equal(need, m.particlesNeedPop);
        Assert.Equal(balls, m.jellyParticles.Count);

        int readyAfter = 0;
        for (int k = 1; k <= balls; k++)
        {
            landed[k - 1].pop();
            // Outlasts the 0.1 s swelling, so each ball has burst before the next is popped and k
            // is the number of bursts so far.
            Seconds(0.2f);
            if (readyAfter == 0 && Ready.Count > 0) readyAfter = k;
        }
        Assert.Equal(readyAt, readyAfter);
        // Bursts after the share was reached must not send the event again, so one entry is
        // expected even when all the balls are gone.
        Assert.Equal([GameMechanics.PAINT_POPPING], Ready);
        Assert.Equal(balls, m.particlesPopped);
        Assert.Empty(m.jellyParticles);
    }

    [Fact]
    public void Leaving_bursts_the_rest_each_once_and_only_the_current_mechanic_says_it_is_ready()
    {
        // The 5 s lifetime keeps every injection running to the end of the test, so the count of
        // pops below shows all six.
        var landed = Landed(6, lifetime: 5f);
        var m = Mechanic(0.5f);
        m.setActive(true);
        landed[0].pop();
        landed[1].pop(); // still swelling when the mechanic is left
        Frames(1);
        // Leaving pops the four untouched balls. The two that are already swelling must finish
        // without being popped a second time, or the counts would pass six.
        m.setActive(false);
        Seconds(0.4f);

        Assert.Equal(6, m.particlesPopped);
        Assert.Equal(6, m.pops.Count); // every ball releases its paint, each once
        Assert.Empty(m.jellyParticles);
        Assert.Equal(6, m.poppedColors.Count);
        // Six bursts are well past the 6 · 0.5 = 3 needed, but none was complete when the mechanic
        // was left, so the event stays unsent.
        Assert.Empty(Ready);
        Assert.False(m._paintPopper!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pop_injection_stamps_every_frame_until_its_time_is_up_and_ends_at_its_end_scale()
    {
        var m = Mechanic();
        m.setActive(true);
        var ball = Landed(1, lifetime: 2f)[0];
        // The scale range is changed after the landing and still applies, because the injection is
        // created only when the ball bursts.
        ball._injectScale = new Vector2(0.2f, 1.2f);
        ball.pop();
        // The swelling takes the first 0.1 s, so the injection is already running but far from its
        // 2 s lifetime.
        Seconds(0.2f);
        var pop = Assert.Single(m.pops);
        Assert.Equal(new Vector2(0.5f, 0.5f), pop.hitUv);
        Assert.Equal(Red, pop.color);

        // The simulation stamps with this one object, so its scale shows what the injection drew
        // in the latest frame.
        var stamp = _sim.ObjectToDraw!.Transform;
        int frames = 0;
        // The injection leaves the list in the frame in which its time is up. The checks in the
        // loop still cover that last frame, through the reference held in pop.
        while (m.pops.Count == 1)
        {
            float before = pop.aliveTime;
            Frames(1);
            frames++;
            Assert.Equal(before + Frame, pop.aliveTime, 5);
            Assert.Equal(pop.scaleAt(pop.aliveTime), stamp.LocalScale.X, 5);
            Assert.Null(_sim.stopInjectTween); // kept injecting while it runs
            // Stops the loop if the injection never ends; 2 s are about 120 frames.
            Assert.True(frames < 200);
        }
        // The lifetime is passed by one frame at most, so the injection ends on the first step
        // beyond it.
        Assert.True(pop.aliveTime > 2f && pop.aliveTime - Frame <= 2f);
        Assert.Equal(1.2f, stamp.LocalScale.X, 5); // the last stamp is at the end scale
        Frames(1);
        Assert.NotNull(_sim.stopInjectTween); // the first frame without a pop injection fades the fluid out
    }

    [Fact]
    public void The_burst_swirl_turns_with_its_own_frequencies_from_a_random_phase()
    {
        // A fixed seed makes the random frequencies and phases the same on every run.
        Rng.SetSeed(7);
        var p = new PaintPopInjector(null, Red, 1f, new Vector2(0.3f, 0.6f), 100f, new Vector2(0.1f, 0.5f), new Vector2(2f, 4f));
        Assert.InRange(p.turnFreq.X, 2f, 4f);
        Assert.InRange(p.turnFreq.Y, 2f, 4f);
        Assert.InRange(p.turnOffset.X, 0f, 360f);
        var v = p.velocityAt(0.25f);
        // Each axis has its own phase and frequency, sine for x and cosine for y, both scaled by
        // the strength of 100.
        Assert.Equal(100f * MathF.Sin(p.turnOffset.X + 0.25f * p.turnFreq.X), v.X, 3);
        Assert.Equal(100f * MathF.Cos(p.turnOffset.Y + 0.25f * p.turnFreq.Y), v.Y, 3);
        Assert.Equal(0.1f, p.scaleAt(0f), 5);
        // The scale runs evenly from 0.1 to 0.5 over the lifetime of 1 s: halfway gives 0.1 + 0.4
        // · 0.5 = 0.3, and past the end, as at 3 s, it holds at 0.5.
        Assert.Equal(0.3f, p.scaleAt(0.5f), 5);
        Assert.Equal(0.5f, p.scaleAt(3f), 5);
    }

    [Fact]
    public void A_popped_colour_is_white_until_this_activation_has_a_burst()
    {
        var m = Mechanic();
        // With no popped colours to choose from the answer is white, both before the mechanic has
        // been activated and just after.
        Assert.Equal(Color.White, m.getRandomPoppedColor());
        var landed = Landed(2);
        m.setActive(true);
        Assert.Equal(Color.White, m.getRandomPoppedColor());
        landed[0].pop();
        Seconds(0.2f);
        Assert.Equal(Red, m.getRandomPoppedColor());
    }

    /// <summary>The beam goes where the finger points, on the jelly or on the plate beside it, in the frame of the press and as it slides.</summary>
    [Theory]
    [InlineData(0f, PaintFixtures.JellyTop, 0f, true)]
    [InlineData(0.8f, PaintFixtures.JellyTop, -0.7f, true)]
    [InlineData(-0.95f, PaintFixtures.JellyTop, 0.9f, true)]
    [InlineData(1.4f, 0f, 0.3f, false)]
    public void The_beam_follows_the_finger_one_to_one_and_a_still_finger_leaves_it(float x, float y, float z, bool onJelly)
    {
        var m = Mechanic();
        m.setActive(true);
        Seconds(0.6f);
        var tool = m._paintPopper!.Transform;
        JellyFixtures.AssertNear(new Vector3(0f, 1.6f, -0.5f), tool.Position, 1e-4f); // arrived from its entry point
        // The tool keeps this height while it is carried; only x and z follow the finger, so the
        // checks below put it in place of the target's own height.
        float height = tool.Position.Y;

        var first = new Vector3(-0.2f, PaintFixtures.JellyTop, 0.1f);
        Pointer.PointerDownAt(PaintFixtures.OnScreen(first));
        Frames(1);
        // The beam jumps to the finger in a single frame, though the press is away from the
        // popper's resting place.
        JellyFixtures.AssertNear(first with { Y = height }, tool.Position, 2e-3f); // the press puts the beam under the finger
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(new Vector3(x, y, z)));
        Frames(1);
        JellyFixtures.AssertNear(new Vector3(x, height, z), tool.Position, 2e-3f);
        var aimed = tool.Position;
        Frames(10);
        JellyFixtures.AssertNear(aimed, tool.Position, 1e-4f); // a still finger leaves it
        // the aim mark shows where the beam meets the jelly, and only there
        Assert.Equal(onJelly, m._aimMark!.GameObject.ActiveSelf);
        // The mark is compared with the jelly's surface and not with the popper's height, with a
        // wider tolerance than the tool's.
        if (onJelly) JellyFixtures.AssertNear(new Vector3(x, PaintFixtures.JellyTop, z), m._aimMark.Position, 0.03f);

        Pointer.PointerRelease();
        Frames(1);
        Assert.Equal(PaintPopperState.IDLE, m._paintPopper.state);
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(Vector3.Zero));
        Frames(3);
        JellyFixtures.AssertNear(aimed, tool.Position, 1e-4f); // without a press the finger does not carry it
    }

    [Fact]
    public void Held_and_swept_across_the_jelly_the_beam_bursts_every_ball_it_crosses()
    {
        var landed = Landed(4);
        var m = Mechanic();
        m.setActive(true);
        Seconds(0.6f);
        var from = PaintFixtures.OnScreen(landed[0].Transform.Position);
        var to = PaintFixtures.OnScreen(landed[^1].Transform.Position);
        Pointer.PointerDownAt(from);
        Frames(1);
        // Only the ball under the press may pop in this frame; the next one is 0.6 away.
        Assert.Equal(PaintBallParticleState.POPPING, landed[0].state);
        Assert.All(landed.Skip(1), b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
        // Thirty frames over 1.8 units move the beam about 0.06 at a time, small steps beside the
        // gaps of 0.6 between the balls.
        for (int i = 1; i <= 30; i++)
        {
            Pointer.PointerMoveTo(Vector2.Lerp(from, to, i / 30f));
            Frames(1);
        }
        // The sweep takes 0.5 s, longer than the swelling, so the first balls have burst by now.
        // They stay POPPING until they are destroyed, which is why one check fits all four.
        Assert.All(landed, b => Assert.Equal(PaintBallParticleState.POPPING, b.state));
        Assert.Equal(4, m._paintPopper!.popCount);
        Pointer.PointerRelease();
        Frames(1);
    }

    [Fact]
    public void The_popper_bursts_the_balls_its_beam_touches_only_while_firing()
    {
        var landed = Landed(3);
        var m = Mechanic();
        m.setActive(true);
        Seconds(0.6f);
        var popper = m._paintPopper!;
        Assert.False(popper._collider!.Enabled);

        // over the first ball without firing: nothing
        m.Transform.Position += landed[0].Transform.Position - new Vector3(popper.Transform.Position.X, landed[0].Transform.Position.Y, popper.Transform.Position.Z);
        // Three frames of contact with the beam's collider off must leave every ball alone.
        Frames(3);
        Assert.All(landed, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));

        Pointer.PointerDownAt(PaintFixtures.OnScreen(landed[0].Transform.Position));
        Frames(2);
        Assert.Equal(PaintPopperState.SHOOTING, popper.state);
        Assert.True(popper._collider.Enabled);
        Assert.Equal(PaintBallParticleState.POPPING, landed[0].state);
        // The neighbour is 0.9 away, outside the beam's reach.
        Assert.Equal(PaintBallParticleState.ON_JELLY, landed[1].state);
        Assert.Equal(1, popper.popCount);

        Pointer.PointerRelease();
        Frames(1);
        Assert.False(popper._collider.Enabled);
        Assert.Equal(PaintPopperState.IDLE, popper.state);
    }

    [Theory]
    [InlineData("on the jelly", 1)]
    [InlineData("on the ground", 0)]
    [InlineData("falling past the jelly", 0)]
    public void The_pop_sound_plays_only_for_a_ball_the_beam_bursts(string where, int sounds)
    {
        var audioGo = new GameObject("Jelly Audio");
        var audio = audioGo.AddComponent<JellyAudioManager>();
        // One source is enough here: _index starts at 0 and moves on with a played pop, so it is
        // compared with the expected number of sounds.
        audio._candyPop._effects.Add(audioGo.AddComponent<Engine.Audio.AudioSource>());
        PaintParticle ball;
        if (where == "on the jelly") ball = Landed(1)[0];
        else
        {
            ball = PaintFixtures.Ball().Instantiate();
            ball.Transform.Position = new Vector3(0f, where == "on the ground" ? 0.4f : 1.2f, 0f);
            // falling slowly through the beam's reach, or already down on the plate
            ball.dropToGround(where == "on the ground" ? 1f : 0.0005f);
            // From 0.4 up the fall takes about 0.29 s. The other case needs no wait, as the ball
            // has to be still falling when the beam reaches it.
            if (where == "on the ground") StepUntilState(ball, PaintBallParticleState.ON_GROUND);
        }
        // Kept for the last check: a ball that the beam does not burst must still be in the state
        // it had here.
        var before = ball.state;
        var m = Mechanic();
        m.setActive(true);
        Seconds(0.6f);
        var popper = m._paintPopper!;
        // The two heights cancel out, so the mechanic moves sideways only, by as much as the
        // popper is off the ball in x and z.
        m.Transform.Position += ball.Transform.Position - new Vector3(popper.Transform.Position.X, ball.Transform.Position.Y, popper.Transform.Position.Z);
        Pointer.PointerDownAt(new Vector2(270f, 480f));
        Frames(2);
        // Shows that the popper really was firing, so that silence in the two ground cases comes
        // from the ball's state and not from an idle beam.
        Assert.True(popper._collider!.Enabled);
        Assert.Equal(sounds, audio._candyPop._index);
        Assert.Equal(sounds, popper.popCount);
        Assert.Equal(sounds == 1 ? PaintBallParticleState.POPPING : before, ball.state);
    }

    /// <summary>
    /// Steps up to 120 frames, about 2 s, and then fails with the state that was reached, so a ball
    /// that never arrives cannot hang the test.
    /// </summary>
    private static void StepUntilState(PaintParticle ball, PaintBallParticleState state)
    {
        for (int i = 0; i < 120 && ball.state != state; i++) Frames(1);
        Assert.Equal(state, ball.state);
    }
}
