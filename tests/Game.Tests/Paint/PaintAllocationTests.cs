using System.Numerics;
using Engine;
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
        var ball = paint.content.particles["ball_blue"];
        var balls = new List<PaintParticle>();
        for (int i = 0; i < 66; i++)
        {
            var hit = new Vector3(-1f + 2f * (i % 11) / 10f, PaintFixtures.JellyTop, -1f + 2f * (i / 11) / 5f);
            var b = ball.Instantiate(paint.paintBalls);
            b.Transform.Position = hit + Vector3.UnitY;
            b.dropToJelly(jelly, jelly.getClosestVertex(hit)!, hit, 1f, jelly.positionToUV(hit));
            balls.Add(b);
        }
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
}
