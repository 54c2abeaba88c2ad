/*
 * Checks one ball's life from the box to its end: the pour, the fall to the jelly or the ground,
 * the ride on a vertex, the burst and its announcement. Most tests place a box with
 * PaintFixtures.Box, pour a single ball through PourOne and then step time past the moment under
 * test. A still jelly keeps its shape unless the ball changes it, so dents and kicks can be
 * compared exactly. Tests that count bursts call ListenForPops before any ball can pop, and the
 * listener fills _popped. The last two tests follow the box itself, its cooldown and its movement.
 */
using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Paint;

/// <summary>Paint balls poured from a held box: where they fall, how they ride the jelly, how they burst.</summary>
public class PaintParticleTests : EngineTest
{
    private readonly List<PaintParticle> _popped = new();

    /// <summary>
    /// Its handler reads seen when an event arrives and not when it subscribes, so the list can be
    /// assigned after AddComponent has already enabled the component.
    /// </summary>
    private sealed class PopListener : Behaviour
    {
        public List<PaintParticle> seen = null!;
        protected override void OnEnable() => this.addListener(Events.PAINT_PARTICLE_POPPED, (_, e) => seen.Add(e.data));
    }

    private void ListenForPops() => new GameObject("listener").AddComponent<PopListener>().seen = _popped;

    /// <summary>A held box over the jelly spawns exactly one particle (the next frame) and is put down again.</summary>
    private static PaintParticle PourOne(PaintParticleBox box)
    {
        box.select();
        // An empty cooldown makes the next held frame spawn, whatever delay the box has. Releasing
        // right after that frame keeps a second ball from following, and Single fails on none or
        // on two.
        box._spawnCooldown = 0f;
        Frames(1);
        box.deselect();
        return Assert.Single(PaintFixtures.Particles());
    }

    [Theory]
    [InlineData(2f, -9.81f, 1f, 0.6386)]
    [InlineData(2f, -9.81f, 2f, 0.4515)]
    [InlineData(0f, -9.81f, 1f, 0)]
    // without a downward pull there is no fall time: the move is instant instead of NaN
    [InlineData(2f, -9.81f, 0f, 0)]
    [InlineData(2f, 9.81f, 1f, 0)]
    public void Fall_time_is_that_of_a_free_fall_from_rest(float distance, float gravity, float factor, double expected)
    {
        Physics.Gravity = new Vector3(0f, gravity, 0f);
        // The time is sqrt(2 · distance / (pull · factor)): 2 units at 9.81 give sqrt(0.4077) =
        // 0.6386 s, and a factor of 2 gives sqrt(0.2039) = 0.4515 s.
        Assert.Equal(expected, PaintParticle.fallTime(distance, factor), 4);
    }

    [Fact]
    public void A_ball_spawned_two_units_above_the_jelly_lands_after_0_639_s_then_dents_it()
    {
        var jelly = PaintFixtures.Jelly(still: true); // the shape changes only by the dent
        int counted = 0;
        var box = PaintFixtures.Box(new Vector3(0f, PaintFixtures.JellyTop + 2f, 0f), onSpawn: () => counted++);
        float restBefore = jelly.vertices[40].finalPosition.Y; // the centre of the 9 × 9 slab
        var ball = PourOne(box);

        Assert.Equal(1, counted); // counted when the fall begins
        Assert.Equal(PaintBallParticleState.FALLING_TO_JELLY, ball.state);
        Assert.Equal(new Vector2(0.5f, 0.5f), ball.hitUV);
        // the fall runs from the spawn frame on: 38 frames are 0.633 s, 39 are 0.65 s
        Frames(37);
        Assert.Equal(PaintBallParticleState.FALLING_TO_JELLY, ball.state);
        Assert.Equal(restBefore, jelly.vertices[40].finalPosition.Y);
        // PourOne already ran the spawn frame, so the 37 frames above make 38 in all and this one
        // makes 39, the first past 0.6386 s.
        Frames(1);
        Assert.Equal(PaintBallParticleState.ON_JELLY, ball.state);
        Assert.Same(jelly.vertices[40], ball.bindedVertex);
        JellyFixtures.AssertNear(new Vector3(0f, PaintFixtures.JellyTop, 0f), ball.Transform.Position, 1e-4f);
        // Landing changes two things at once: the vertex's resting target moves down, and the
        // vertex gets a downward speed. As the jelly takes no more steps, both stay readable here.
        Assert.True(jelly.vertices[40].finalPosition.Y < restBefore - 0.01f);
        Assert.True(jelly.vertices[40].speed.Y < 0f);
    }

    /// <summary>
    /// The bound is exclusive: 0.2 lets the ball fall through to the ground, while 0.2001 keeps it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.2001f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void Only_a_landing_vertex_facing_up_by_more_than_0_2_keeps_the_ball(float normalY, bool onJelly)
    {
        // Completes the normal to unit length, with x = sqrt(1 - y²). The clamp to zero keeps
        // rounding from putting a negative number under the root.
        var normal = Vector3.Normalize(new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - normalY * normalY)), normalY, 0f));
        if (normalY is 1f or -1f) normal = new Vector3(0f, normalY, 0f);
        normal.Y = normalY; // exactly the value under test
        PaintFixtures.Jelly(PaintFixtures.Slab(normal: _ => normal));
        int counted = 0;
        var ball = PourOne(PaintFixtures.Box(new Vector3(0.1f, 2f, 0.1f), onSpawn: () => counted++));

        // onSpawn runs only for a ball that is headed for the jelly, so a rejected landing leaves
        // the count at 0.
        Assert.Equal(onJelly ? 1 : 0, counted);
        Assert.Equal(onJelly ? PaintBallParticleState.FALLING_TO_JELLY : PaintBallParticleState.FALLING_TO_GROUND, ball.state);
    }

    [Fact]
    public void A_ball_that_misses_the_jelly_falls_to_the_ground_shrinks_away_and_never_counts()
    {
        PaintFixtures.Jelly();
        int counted = 0;
        // The slab ends at x = 1, so a box at x = 3 has no jelly beneath it.
        var ball = PourOne(PaintFixtures.Box(new Vector3(3f, 2f, 0f), onSpawn: () => counted++));
        Assert.Equal(PaintBallParticleState.FALLING_TO_GROUND, ball.state);

        // The ground is at height 0, so the fall covers the box's full 2 units; the extra 0.05 s
        // carries the ball past the landing.
        Seconds(PaintParticle.fallTime(2f, 1f) + 0.05f);
        Assert.Equal(PaintBallParticleState.ON_GROUND, ball.state);
        Assert.Equal(0f, ball.Transform.Position.Y, 4);
        Seconds(1.1f);
        Assert.True(ball.IsDestroyed);
        Assert.Equal(0, counted);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void On_the_jelly_a_ball_covers_its_share_of_the_way_to_its_vertex_each_frame(float bindLerp)
    {
        var jelly = PaintFixtures.Jelly(still: true);
        var ball = PourOne(PaintFixtures.Box(new Vector3(0.05f, 2f, 0f), PaintFixtures.Ball(p => p._bindMeshLerp = bindLerp)));
        Seconds(0.7f);
        Assert.Equal(PaintBallParticleState.ON_JELLY, ball.state);
        var landed = ball.Transform.Position;
        // The ball lands at its own hit point, x = 0.05, and not on the nearest vertex at x = 0.
        // That offset is what it keeps while it follows the vertex.
        JellyFixtures.AssertNear(new Vector3(0.05f, PaintFixtures.JellyTop, 0f), landed, 1e-4f);

        // the jelly moves its vertex; the ball follows it, keeping its place beside it
        var vertex = ball.bindedVertex!;
        // Moves the vertex by hand, since a still jelly does not move it.
        vertex.currentPosition += new Vector3(0f, 0.3f, 0.1f);
        Frames(1);
        // A share of 1 covers the vertex's whole move within one frame, and a share of 0 leaves
        // the ball where it landed.
        var expected = bindLerp == 1f ? landed + new Vector3(0f, 0.3f, 0.1f) : landed;
        JellyFixtures.AssertNear(expected, ball.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_burst_lifts_the_landing_dent_back_out_and_announces_the_ball_once()
    {
        ListenForPops();
        var haptics = new GameObject("Haptics").AddComponent<HapticManager>();
        var jelly = PaintFixtures.Jelly(still: true);
        // The resting targets are copied before the pour, so that the shape after the burst can be
        // compared with an undented jelly.
        var rest = jelly.vertices.Select(v => v.finalPosition).ToArray();
        var ball = PourOne(PaintFixtures.Box(new Vector3(0.2f, 2f, -0.1f), PaintFixtures.Ball(p =>
        {
            p._jellyDentStrength = 0.05f;
            p._jellyHitStrength = 2f;
            p._popJellyHitStrength = 0.5f;
        })));
        Seconds(0.7f);
        Assert.Contains(jelly.vertices, v => v.finalPosition.Y < PaintFixtures.JellyTop - 0.01f);
        // These speeds hold the landing's kick alone and are kept until the burst changes them.
        var landingSpeed = jelly.vertices.Select(v => v.speed.Y).ToArray();
        Assert.Equal([HapticFeedbackType.FeedbackLight], haptics._lastFeedbacks.Select(f => f.type)); // the landing is felt

        ball.pop();
        Assert.Equal(PaintBallParticleState.POPPING, ball.state);
        Assert.False(ball._collider!.Enabled);
        ball.pop(); // a second call while it swells changes nothing
        Assert.Equal(2, haptics._lastFeedbacks.Count(f => f.type == HapticFeedbackType.FeedbackLight)); // and so is the burst, once
        // The ball swells for 0.1 s, so at 0.15 s it has burst: it is announced and hidden, but
        // not yet destroyed.
        Seconds(0.15f);

        Assert.Equal([ball], _popped);
        Assert.False(ball._meshRenderer!.Enabled);
        for (int i = 0; i < rest.Length; i++) JellyFixtures.AssertNear(rest[i], jelly.vertices[i].finalPosition, 1e-6f);
        // the burst kicks up with its own strength: a quarter of the landing's kick back
        int centre = Array.IndexOf(landingSpeed, landingSpeed.Min());
        // The landing kicks with 2 and the burst with 0.5 the other way, so 0.5 / 2 = 0.25 of the
        // speed is taken back and 0.75 is left.
        Assert.Equal(landingSpeed[centre] * 0.75f, jelly.vertices[centre].speed.Y, 4);
        Seconds(1.05f);
        Assert.True(ball.IsDestroyed);
        Assert.Single(_popped);
    }

    [Fact]
    public void A_ball_burst_while_still_falling_lands_first_so_the_dent_and_its_lift_cancel()
    {
        ListenForPops();
        var jelly = PaintFixtures.Jelly(still: true);
        var rest = jelly.vertices.Select(v => v.finalPosition).ToArray();
        var ball = PourOne(PaintFixtures.Box(new Vector3(0f, 2f, 0f)));
        // The fall of 1.5 units takes about 0.55 s, so the ball is still in the air when pop is
        // called.
        Seconds(0.2f);
        ball.pop();
        Seconds(1f);
        Assert.Single(_popped);
        // A lift without its dent would leave the vertices above their rest, and a dent without
        // its lift below it.
        for (int i = 0; i < rest.Length; i++) JellyFixtures.AssertNear(rest[i], jelly.vertices[i].finalPosition, 1e-6f);
    }

    [Fact]
    public void A_ball_on_the_ground_does_not_burst()
    {
        ListenForPops();
        PaintFixtures.Jelly();
        var ball = PourOne(PaintFixtures.Box(new Vector3(3f, 2f, 0f)));
        // The fall takes 0.64 s, so the ball is down but has not yet shrunk away.
        Seconds(0.7f);
        ball.pop();
        Seconds(0.3f);
        Assert.Empty(_popped);
        Assert.Equal(PaintBallParticleState.ON_GROUND, ball.state);
    }

    [Fact]
    public void Every_read_of_the_paint_colour_is_a_new_sample_of_the_ramp()
    {
        var go = new GameObject("ball");
        var p = go.AddComponent<PaintParticle>();
        // On a ramp from red to blue, red and blue add up to 1 at every point, so each sample can
        // be checked without knowing where it was taken.
        p._injectColor = new Gradient([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], [new GradientAlphaKey(1f, 0f)]);
        var reads = Enumerable.Range(0, 8).Select(_ => p.injectColor).ToList();
        Assert.True(reads.Distinct().Count() > 1);
        Assert.All(reads, c => Assert.Equal(1f, c.R + c.B, 4));
    }

    [Fact]
    public void A_held_box_spawns_when_its_cooldown_runs_out_and_keeps_what_is_left_between_holds()
    {
        PaintFixtures.Jelly();
        var box = PaintFixtures.Box(new Vector3(0f, 2f, 0f), delay: 0.5f);
        Assert.Equal(0.5f, box.spawnCooldown);
        Frames(10); // not held: nothing happens
        Assert.Equal(0.5f, box.spawnCooldown);

        box.select();
        // 18 frames take 0.3 s off the 0.5 s delay, which leaves the 0.2 s checked below.
        Frames(18); // 0.3 s
        box.deselect();
        Assert.Empty(PaintFixtures.Particles());
        Assert.Equal(0.2f, box.spawnCooldown, 3);
        Frames(30);
        Assert.Equal(0.2f, box.spawnCooldown, 3);

        box.select();
        Frames(13); // 0.217 s: the rest of the cooldown runs out once
        Assert.Single(PaintFixtures.Particles());
        // 13 frames are 0.2167 s, 0.0167 s more than was left. The overrun counts against the new
        // delay, so about 0.483 s is expected and not a full 0.5 s.
        Assert.Equal(0.5f - (13 * Frame - 0.2f), box.spawnCooldown, 2);
    }

    [Fact]
    public void A_box_tips_over_while_held_and_glides_back_upright_to_its_place()
    {
        PaintFixtures.Jelly();
        var box = PaintFixtures.Box(new Vector3(0f, 2f, -1f));
        var rest = box.Transform.LocalPosition;
        var restRotation = box.Transform.LocalRotation;
        box.select();
        // The collider is off while the box is held and on again as soon as it is let go, even
        // before the box is back in its place.
        Assert.False(box._collider!.Enabled);
        Seconds(0.55f);
        Assert.True(Quat.Angle(Quat.Euler(box._selectedAngle), box.Transform.LocalRotation) < 0.5f);
        box.moveTo(new Vector3(0.8f, 2f, 0f)); // 1.28 from its place: 0.16 s back at 8 per second
        box.deselect();
        Assert.True(box._collider.Enabled);
        // The way back takes 0.16 s, so the box is still gliding at 0.1 s and has arrived at 0.2
        // s.
        Seconds(0.1f);
        Assert.NotEqual(rest, box.Transform.LocalPosition);
        Seconds(0.1f);
        JellyFixtures.AssertNear(rest, box.Transform.LocalPosition, 1e-4f);
        Assert.True(Quat.Angle(restRotation, box.Transform.LocalRotation) < 0.5f);
    }
}
