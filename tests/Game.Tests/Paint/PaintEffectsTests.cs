/*
 * Checks that paint effects are reused from a pool, take the paint's colour and add no allocations
 * in flight, and that the popper's stream and recoil follow its firing. The constructor sets up a
 * camera, a still jelly and the built paint parts, which the tests share. Drop lands balls on that
 * jelly directly, without a box, while Effects and MadeAhead look up effect instances in the
 * world, released ones included. Time moves through Frames and Seconds, so each wait has to
 * outlast the fall, burst or effect that is checked after it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>The paint's pooled effects and the popper's firing look.</summary>
public class PaintEffectsTests : EngineTest
{
    private readonly ElasticMesh _jelly;
    private readonly PaintParts _paint;

    public PaintEffectsTests()
    {
        PaintFixtures.MainCamera();
        // The slab reaches 1.2 to each side so that the balls of Drop, at x from -1 to 1, land
        // inside its edge.
        _jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f), still: true);
        _paint = PaintBuilder.build(null!, JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false }), PaintContent.load());
        Frames(1);
    }

    /// <summary>
    /// Lays the balls out eight to a row: i = 0 lands at x = -1 and i = 7 at x = 1, both at z =
    /// -0.8, and i = 8 starts the next row at z = -0.4. Up to 40 balls stay within z = 0.8.
    /// </summary>
    private List<PaintParticle> Drop(int n, string template = "ball_red")
    {
        var balls = new List<PaintParticle>();
        for (int i = 0; i < n; i++)
        {
            var hit = new Vector3(-1f + 2f * (i % 8) / 7f, PaintFixtures.JellyTop, -0.8f + 1.6f * (i / 8) / 4f);
            var b = _paint.content.particles[template].Instantiate(_paint.paintBalls);
            b.Transform.Position = hit + Vector3.UnitY;
            b.dropToJelly(_jelly, _jelly.getClosestVertex(hit)!, hit, 1f, _jelly.positionToUV(hit));
            balls.Add(b);
        }
        // Each ball starts one unit up and needs about 0.45 s to fall, so every one has landed
        // when the list is returned.
        Seconds(0.6f);
        return balls;
    }

    /// <summary>
    /// Takes the largest count found on the effects of this type, or 0 when there are none.
    /// </summary>
    private static int MadeAhead(VFXType type) => Effects(type).Select(e => e._madeAhead).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Inactive objects are searched too, because the counts below must include effects that wait
    /// in the pool.
    /// </summary>
    private static List<ParticleVFX> Effects(VFXType type) =>
        World.FindAll<ParticleVFX>(includeInactive: true).Where(e => e._entityType == type).ToList();

    [Theory]
    [InlineData(VFXType.PressPuff, 20)]
    [InlineData(VFXType.PourSprinkle, 6)]
    [InlineData(VFXType.PaintBurst, 50)]
    [InlineData(VFXType.TapSplash, 40)]
    [InlineData(VFXType.FinaleBurst, 140)]
    public void Each_moment_plays_a_pooled_effect_in_its_colour_with_its_glints_and_allocates_nothing_while_it_flies(VFXType type, int atLeast)
    {
        var colour = new Color(0.2f, 0.4f, 0.95f);
        // what the fixture's frames allocate on their own (the jelly and the dye around the effect)
        long idle = Allocations.PerBatch(() => Frames(1), framesPerBatch: 4, batches: 3);
        var effect = PaintEffects.play(type, new Vector3(0.3f, 1f, 0f), colour)!;
        Assert.NotNull(effect);
        // Gives the systems two frames to emit before their particles are counted.
        Frames(2);
        Assert.True(effect.systems.Sum(s => s.ParticleCount) >= atLeast, $"{type}: {effect.systems.Sum(s => s.ParticleCount)} particles");
        foreach (var system in effect.systems)
        {
            bool glint = system.GameObject.Name.StartsWith("Glint", StringComparison.Ordinal);
            // the drops are the paint's blue, the glints stay warm and light
            Assert.True(glint ? system.StartColor.R > 0.9f : system.StartColor.B > system.StartColor.R + 0.3f, $"{system.GameObject.Name}: {system.StartColor}");
        }
        Assert.Contains(effect.systems, s => s.GameObject.Name.StartsWith("Glint", StringComparison.Ordinal));
        long flying = Allocations.PerBatch(() => Frames(1), framesPerBatch: 4, batches: 3);
        // The limit is the idle figure and not zero, since the scene's own frames may allocate;
        // only what the effect adds would fail here.
        Assert.True(flying <= idle, $"{type} adds {flying - idle} bytes every 4 frames");
        Seconds(2f);
        Assert.True(effect.isReleased, $"{type} went back to the pool");
        // With the effect released, a second play must hand back the same instance and leave the
        // entity count as it was.
        long made = ObjectPool.s_entityCount;
        Assert.Same(effect, PaintEffects.play(type, Vector3.Zero, colour));
        Assert.Equal(made, ObjectPool.s_entityCount);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Bursts_and_splashes_come_from_the_pool_and_no_new_effect_is_made_after_warm_up()
    {
        // the scene build made the level's effects ahead, as many as each template says
        int splashes = Math.Max(5, MadeAhead(VFXType.PaintSplash)), bursts = Math.Max(5, MadeAhead(VFXType.PaintBurst));
        // five land at once: five splashes, all playing
        var first = Drop(5);
        // The expected total is the larger of five and the number made ahead: with 3 ahead, five
        // landings need 5 instances, with 8 ahead there are still 8.
        Assert.Equal(splashes, Effects(VFXType.PaintSplash).Count);
        Assert.Equal(5, Effects(VFXType.PaintSplash).Count(e => !e.isReleased));
        Seconds(1f); // the splashes have ended and gone back to the pool
        Assert.All(Effects(VFXType.PaintSplash), e => Assert.True(e.isReleased));

        // the next ones reuse them
        Drop(5);
        Assert.Equal(splashes, Effects(VFXType.PaintSplash).Count);

        foreach (var b in first) b.pop();
        // Long enough for the swelling to end and the bursts to start, but short enough that all
        // five are still playing.
        Seconds(0.3f);
        var playing = Effects(VFXType.PaintBurst).Where(e => !e.isReleased).ToList();
        Assert.Equal(5, playing.Count);
        // in the ball's colour
        var colour = playing[0].systems[0].StartColor;
        Assert.True(colour.R > 0.8f && colour.G < 0.5f, $"a red ball bursts in {colour}");
        Seconds(1.5f);
        long made = ObjectPool.s_entityCount;
        // The first five have been popped, so those still ON_JELLY are the second five. Their
        // bursts must reuse released effects, which the unchanged entity count shows.
        foreach (var b in PaintFixtures.Particles().Where(p => p.state == PaintBallParticleState.ON_JELLY)) b.pop();
        Seconds(1.5f);
        Assert.Equal(made, ObjectPool.s_entityCount);
        Assert.Equal(bursts, Effects(VFXType.PaintBurst).Count);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_popper_streams_while_firing_and_kicks_back_for_every_ball_it_bursts()
    {
        var balls = Drop(1);
        var popper = _paint.popper;
        _paint.pop.setActive(true);
        // Waits for the popper to finish flying in; before that its model and beam are not yet at
        // rest.
        Seconds(0.8f);
        var model = popper.Transform.Find("Popper Model")!;
        Assert.Equal(0f, model.LocalPosition.Y, 4);
        Assert.False(popper._shootParticles!.IsPlaying);

        // carry the beam over the ball and fire
        // the finger goes down on the first ball where it is drawn
        Pointer.PointerDownAt(PaintFixtures.OnScreen(balls[0].Transform.Position));
        Frames(2);
        Assert.True(popper._shootParticles.IsPlaying);
        Assert.Equal(1, popper.popCount);
        Frames(3);
        Assert.Equal("Recoil", model.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        // Half the recoil distance is enough, as the exact height depends on how far the animation
        // has run by this frame.
        Assert.True(model.LocalPosition.Y > PaintBuilder.popperRecoil * 0.5f);
        Seconds(0.4f);
        Assert.Equal("Idle", model.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        Assert.Equal(0f, model.LocalPosition.Y, 3);

        Pointer.PointerRelease();
        Frames(1);
        // Emission is what must stop on release; particles already in flight may live on, so
        // IsPlaying is not checked here.
        Assert.False(popper._shootParticles.IsEmitting);
    }
}
