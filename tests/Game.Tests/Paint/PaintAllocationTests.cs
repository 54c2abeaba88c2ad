using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>The paint balls and the running bursts allocate nothing frame by frame once they run.</summary>
public class PaintAllocationTests : EngineTest
{
    [Fact]
    public void Sixty_balls_riding_the_jelly_and_bursts_painting_allocate_nothing_per_frame()
    {
        PaintFixtures.MainCamera();
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f));
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        Frames(2);
        long bare = Allocations.PerBatch(() => World.Step(1, Frame), warmUpFrames: 30);

        var paint = PaintBuilder.build(null!, sim, PaintContent.load());
        var balls = DropBlueBalls(paint, jelly, 66, columns: 11);
        Seconds(1f);
        paint.pop.setActive(true);
        for (int i = 0; i < 6; i++) balls[i].pop();
        Seconds(0.3f);
        Assert.Equal(6, paint.pop.pops.Count);
        foreach (var p in paint.pop.pops) p.lifeTime = float.PositiveInfinity;
        Assert.Equal(60, PaintFixtures.Particles().Count(p => p.state == PaintBallParticleState.ON_JELLY));

        long withPaint = Allocations.PerBatch(() => World.Step(1, Frame), warmUpFrames: 30);
        Assert.Equal(bare, withPaint);
    }

    /// <summary>
    /// The build makes a level's bursts ahead: popping as many balls as the burst's template asks the build
    /// to make, one every other frame, makes no new effect, and handing out and playing that many bursts
    /// in the real paint scene allocates under a kilobyte each, where making one costs tens of kilobytes.
    /// </summary>
    [Fact]
    public void Popping_a_levels_worth_of_balls_makes_no_effect_and_its_bursts_allocate_almost_nothing()
    {
        PaintFixtures.MainCamera();
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f));
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        var paint = PaintBuilder.build(null!, sim, PaintContent.load());
        Frames(2);
        var bursts = World.FindAll<VelmoLib.ParticleVFX>(includeInactive: true).Where(e => e._entityType == VelmoLib.VFXType.PaintBurst).ToList();
        int level = bursts[0]._madeAhead;
        Assert.True(level >= 30, $"the burst template makes {level} ahead");
        Assert.Equal(level, bursts.Count);

        var balls = DropBlueBalls(paint, jelly, level, columns: 8);
        Seconds(1f);
        Assert.All(balls, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
        uint made = VelmoLib.ObjectPool.s_entityCount;
        foreach (var b in balls)
        {
            b.pop();
            Frames(2);
        }
        Assert.Equal(made, VelmoLib.ObjectPool.s_entityCount);
        Seconds(3f); // the balls are gone, the bursts back in the pool

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < level; i++)
        {
            PaintEffects.play(VelmoLib.VFXType.PaintBurst, new Vector3(0.05f * i, PaintFixtures.JellyTop, 0f), Color.Red);
            Frames(2);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(made, VelmoLib.ObjectPool.s_entityCount);
        // what is left is bookkeeping (events, lists), far below one burst's particle arrays
        Assert.True(bytes < level * 1024L, $"{level} bursts handed out and played allocated {bytes} B");

        long one = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.FindFirstObjectByType<VelmoLib.VFXFactory>()!.instantiatePrefab(VelmoLib.VFXType.PaintBurst);
        one = GC.GetAllocatedBytesForCurrentThread() - one;
        Assert.True(one > 10_000, $"making a burst costs {one} B");
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// A ball's landing writes its dent down so its burst can lift exactly that back out, and a resting ball
    /// has a material of its own for its contact with the gel. Both are given back when the ball is gone and
    /// taken again by later balls: a wave of landings after a wave of bursts allocates under half of what the
    /// same wave allocated while every record was still in use; the dents still come back out exactly, so no
    /// record is shared by two balls; and red balls resting on materials that blue balls had are red, each
    /// on a material of its own.
    /// </summary>
    [Fact]
    public void Landings_after_bursts_take_the_bursts_dent_records_and_materials_and_every_dent_still_lifts_out()
    {
        PaintFixtures.MainCamera();
        // about as dense as the game's jelly, so that a dent is written down vertex by vertex over dozens of them
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 49, half: 1.2f), still: true);
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        var paint = PaintBuilder.build(null!, sim, PaintContent.load());
        Frames(2);
        var rest = jelly.vertices.Select(v => v.finalPosition).ToArray();
        long Landing(List<PaintParticle> into, string template = "ball_blue")
        {
            var balls = DropBlueBalls(paint, jelly, 20, columns: 5, template);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Seconds(1f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(balls, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
            into.AddRange(balls);
            return bytes;
        }
        var first = new List<PaintParticle>();
        Landing(first); // the first landings also pay for code run the first time
        long whileInUse = Landing(first);
        Assert.Equal(0, PaintParticle.keptDentRecords);

        paint.pop.setActive(true);
        foreach (var b in first) b.pop();
        Seconds(2f);
        Assert.All(first, b => Assert.True(b.IsDestroyed));
        Assert.Equal(40, PaintParticle.keptDentRecords);
        Assert.Equal(40, PaintParticle.keptLooks);
        for (int i = 0; i < rest.Length; i++) JellyFixtures.AssertNear(rest[i], jelly.vertices[i].finalPosition, 1e-5f);

        var second = new List<PaintParticle>();
        long reusing = Landing(second, "ball_red");
        Assert.Equal(20, PaintParticle.keptDentRecords);
        Assert.Equal(20, PaintParticle.keptLooks);
        var red = paint.content.particles["ball_red"].Instantiate().GetComponent<MeshRenderer>()!.SharedMaterial!;
        var looks = second.Select(b => b._meshRenderer!.SharedMaterial!).ToList();
        Assert.Equal(20, looks.Distinct().Count());
        Assert.All(looks, m =>
        {
            Assert.NotSame(red, m);
            Assert.Equal(red.Color, m.Color);
            Assert.Equal(red.Shader, m.Shader);
            Assert.True(m.GetFloat("_ContactSoftness") > 0f);
        });
        Assert.True(reusing * 2 < whileInUse, $"20 landings took {reusing} B with records kept, {whileInUse} B without");
        Assert.Contains(jelly.vertices, v => v.finalPosition.Y < PaintFixtures.JellyTop - 1e-3f);
        foreach (var b in second) b.pop();
        Seconds(2f);
        for (int i = 0; i < rest.Length; i++) JellyFixtures.AssertNear(rest[i], jelly.vertices[i].finalPosition, 1e-5f);
        Assert.Equal(40, PaintParticle.keptDentRecords);
        Assert.Empty(Logs.Errors);
    }

    // blue balls dropped on a grid over the jelly's top, the given number of columns wide, six rows deep
    private static List<PaintParticle> DropBlueBalls(PaintParts paint, ElasticMesh jelly, int count, int columns, string template = "ball_blue")
    {
        var ball = paint.content.particles[template];
        var balls = new List<PaintParticle>();
        for (int i = 0; i < count; i++)
        {
            var hit = new Vector3(-1f + 2f * (i % columns) / (columns - 1), PaintFixtures.JellyTop, -1f + 2f * (i / columns) / 5f);
            var b = ball.Instantiate(paint.paintBalls);
            b.Transform.Position = hit + Vector3.UnitY;
            b.dropToJelly(jelly, jelly.getClosestVertex(hit)!, hit, 1f, jelly.positionToUV(hit));
            balls.Add(b);
        }
        return balls;
    }
}
