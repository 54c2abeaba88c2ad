/*
 * Runs particle bursts through the effect pool: PlayAt asks the factory for an effect, places it
 * and plays it, and the tests then advance time and check when it has released itself. A VfxScene
 * must be built first, since PlayAt reaches the factory through the static FactoryProducer. Reuse
 * shows as the same component coming back while the object and component counts stand still.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using TestSupport;

namespace VelmoLib.Tests.Vfx;

/// <summary>A burst of sparks as a game would use it: made by the effect factory, pooled, played again and again.</summary>
public class PooledBurstEffectTests : EngineTest
{
    private static readonly Prefab Sparks = new("Sparks", _ =>
    {
        var go = new GameObject("Sparks");
        // Inactive while it is built, so that the activation at the end meets finished settings
        // and a complete hierarchy.
        go.SetActive(false);
        var body = new GameObject("sparks body");
        body.Transform.SetParent(go.Transform);
        var ps = body.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.StartLifetime = new Vector2(0.3f, 0.5f);
        ps.Shape = ParticleShape.Sphere;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        go.AddComponent<ParticleVFX>()._entityType = VFXType.GrassImpact;
        go.SetActive(true);
        return go;
    });

    private static ParticleVFX PlayAt(Vector3 where)
    {
        var e = FactoryProducer.factory(FactoryType.VFX).getEntity((int)VFXType.GrassImpact);
        // Placed before play, because the sparks simulate in world space and do not follow the
        // effect once emitted.
        e.Transform.Position = where;
        var v = e.GetComponent<ParticleVFX>()!;
        v.play();
        return v;
    }

    [Fact]
    public void A_burst_plays_releases_itself_when_done_and_the_second_play_makes_nothing_new()
    {
        var scene = new VfxScene(new VFXFactoryEntity(VFXType.GrassImpact, Sparks));
        var first = PlayAt(new Vector3(1f, 0f, 0f));
        Frames(2);
        var system = first.systems.Single();
        Assert.Equal(40, system.ParticleCount);
        Assert.True(first.isPlaying());
        Assert.True(Vector3.Distance(system.Bounds.Center, new Vector3(1f, 0f, 0f)) < 0.5f);

        // The 40 sparks are born at time 0 and live at most 0.5 s, so 0.8 s outlasts both them and
        // the 0.2 s duration.
        Seconds(0.8f);
        Assert.True(first.isReleased);
        Assert.False(first.GameObject.ActiveSelf);
        // Both counts are taken after the first release, so anything the second play creates would
        // show as a difference at the end.
        uint made = ObjectPool.s_entityCount;
        int components = World.ComponentCount;

        var second = PlayAt(new Vector3(-1f, 2f, 0f));
        Assert.Same(first, second);
        Frames(2);
        Assert.Equal(40, system.ParticleCount);
        Assert.True(Vector3.Distance(system.Bounds.Center, new Vector3(-1f, 2f, 0f)) < 0.5f);
        // while it plays, frames allocate nothing
        long bytes = Allocations.PerBatch(() => Frames(1), framesPerBatch: 4, batches: 3);
        Assert.Equal(0, bytes);
        Seconds(0.8f);
        Assert.True(second.isReleased);
        Assert.Equal(made, ObjectPool.s_entityCount);
        Assert.Equal(components, World.ComponentCount);
        Assert.Single(scene.factory._container!.Transform.Children);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_paused_burst_holds_its_particles_and_is_not_released()
    {
        new VfxScene(new VFXFactoryEntity(VFXType.GrassImpact, Sparks));
        var v = PlayAt(Vector3.Zero);
        Frames(2);
        var before = v.systems[0].Particles[0].Position;
        v.pause();
        v.setSuspend();
        // A full second is twice the longest spark life, so an unpaused burst would have ended and
        // been released by now.
        Seconds(1f);
        Assert.False(v.isReleased);
        Assert.Equal(before, v.systems[0].Particles[0].Position);
        v.setActive(true);
        Seconds(1f);
        Assert.True(v.isReleased);
    }

    [Fact]
    public void The_shipped_sparkle_burst_template_is_a_pooled_effect()
    {
        var template = Engine.Templates.TemplateLoader.Load("templates/sparkle_burst.json");
        Assert.NotNull(template);
        new VfxScene(new VFXFactoryEntity(VFXType.GrassImpact, template));
        var v = PlayAt(new Vector3(0f, 1f, 0f));
        Frames(2);
        Assert.Equal(60, v.systems.Single().ParticleCount);
        Seconds(1.2f);
        Assert.True(v.isReleased);
        // The same component can come back only because the first play has already returned it to
        // the pool.
        Assert.Same(v, PlayAt(Vector3.Zero));
        Assert.Empty(Logs.Errors);
    }
}
