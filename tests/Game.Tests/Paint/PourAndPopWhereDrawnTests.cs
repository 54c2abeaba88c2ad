using System.Numerics;
using Engine;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>
/// Pouring and popping in the real game scene with the finger only where things are drawn: a cup held over
/// the jelly pours onto it, what misses stays on the plate in view, and the popper's beam bursts what it
/// sweeps over and reaches every ball on the jelly.
/// </summary>
public class PourAndPopWhereDrawnTests : GameSceneTest
{
    private PaintParts Paint => Game.paint!;

    private ElasticMesh Jelly => Game.set.elasticMesh;

    /// <summary>The jelly's top where it is drawn, over a world (x, z).</summary>
    private Vector3 JellyTop(float x, float z) => JellyAim.below(Jelly, new Vector3(x, 0f, z)) ?? throw new InvalidOperationException($"no jelly at ({x}, {z})");

    /// <summary>Takes a box where it is drawn (the middle of its tub) and keeps the finger down.</summary>
    private PaintParticleBox TakeBox(int index)
    {
        var box = Paint.drop.boxes()[index];
        Pointer.PointerDownAt(ScreenPointOf(box.Transform.Position + new Vector3(0f, 0.2f, 0f)));
        Frames(1);
        Assert.Same(box, Paint.drop.selectedBox);
        return box;
    }

    private static List<PaintParticle> Poured() => PaintFixtures.Particles().ToList();

    /// <summary>
    /// A quick grab: the finger rests on a cup, then goes down and is already on its way to the jelly in
    /// the frame the press is seen (110 px up, off the cup). The cup it went down on is taken all the same.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_cup_grabbed_on_the_move_is_taken(int index)
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        var box = Paint.drop.boxes()[index];
        var on = ScreenPointOf(box.Transform.Position + new Vector3(0f, 0.2f, 0f));
        Pointer.PointerMoveTo(on);
        Frames(1);
        Pointer.PointerDownAt(on - new Vector2(0f, 110f));
        Frames(1);
        Assert.Same(box, Paint.drop.selectedBox);
        Pointer.PointerRelease();
        Frames(1);
    }

    /// <summary>A cup dragged onto a drawn point of the jelly (its middle first) and held there pours most of what it pours onto the jelly.</summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(0, -0.5f, 0.35f)]
    [InlineData(1, 0.55f, -0.45f)]
    [InlineData(2, 0.1f, 0.6f)]
    public void A_cup_held_over_the_drawn_jelly_pours_onto_it(int box, float x, float z)
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        // the finger aims at the jelly as it is drawn in each frame (the view may still be settling)
        Vector2 Target() => ScreenPointOf(JellyTop(Game.set.jelly.Transform.Position.X + x, Game.set.jelly.Transform.Position.Z + z));
        Step("take the cup and drag it onto the jelly", () =>
        {
            var from = ScreenPointOf(Paint.drop.boxes()[box].Transform.Position + new Vector3(0f, 0.2f, 0f));
            TakeBox(box);
            for (int i = 1; i <= 20; i++)
            {
                Pointer.PointerMoveTo(Vector2.Lerp(from, Target(), i / 20f));
                Frames(1);
            }
        });
        Step("hold it there", () =>
        {
            for (int i = 0; i < 150; i++)
            {
                Pointer.PointerMoveTo(Target());
                Frames(1);
            }
        });
        var poured = Poured();
        Assert.True(poured.Count >= 15, $"only {poured.Count} poured in 2.5 s");
        int onJelly = poured.Count(p => p.state is PaintBallParticleState.FALLING_TO_JELLY or PaintBallParticleState.ON_JELLY);
        Assert.True(onJelly >= poured.Count * 0.8f, $"{onJelly} of {poured.Count} fell onto the jelly; box at {Paint.drop.boxes()[box].Transform.Position}, first at {poured[0].Transform.Position} {poured[0].state}");
        Pointer.PointerRelease();
        Frames(1);
    }

    /// <summary>Wherever the finger takes a cup, even to the screen's corners, what misses the jelly lands on the plate, in view.</summary>
    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.98f, 0.3f)]
    [InlineData(0.05f, 0.95f)]
    [InlineData(0.95f, 0.7f)]
    public void What_misses_the_jelly_stays_on_the_plate_in_view(float sx, float sy)
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        TakeBox(1);
        Pointer.PointerMoveTo(new Vector2(Screen.Width * sx, Screen.Height * sy));
        Seconds(2f);
        Pointer.PointerRelease();
        Frames(1);
        var poured = Poured();
        Assert.NotEmpty(poured);
        StepUntil(() => Poured().All(p => p.state != PaintBallParticleState.FALLING_TO_GROUND && p.state != PaintBallParticleState.FALLING_TO_JELLY), 3f);
        foreach (var p in Poured().Where(p => p.state == PaintBallParticleState.ON_GROUND))
        {
            var at = p.Transform.Position;
            Assert.True(new Vector2(at.X, at.Z).Length() <= 1.75f, $"a ball landed off the plate at {at}");
            ScreenPointOf(at); // fails when it is not in view
        }
    }

    /// <summary>Pours with the finger on the middle of the jelly until the next button would show, then lifts.</summary>
    private void PourUntilReady()
    {
        Step("pour onto the middle of the jelly until ready", () =>
        {
            TakeBox(0);
            var centre = Game.set.jelly.Transform.Position;
            float t = 0f;
            for (int guard = 0; guard < 1500 && !Paint.drop.readyToComplete; guard++, t += Frame)
            {
                // round the top of the jelly, out to its rim
                var at = JellyTop(centre.X + 0.75f * MathF.Cos(t * 2f), centre.Z + 0.75f * MathF.Sin(t * 2f));
                Pointer.PointerMoveTo(ScreenPointOf(at));
                Frames(1);
            }
            Assert.True(Paint.drop.readyToComplete);
            Pointer.PointerRelease();
            Frames(1);
            StepUntil(() => Poured().All(p => p.state is not (PaintBallParticleState.FALLING_TO_JELLY or PaintBallParticleState.FALLING_TO_GROUND)), 3f);
        });
        Step("press next", () =>
        {
            Game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, Game.flow.manager.currentMechanicIndex, false);
            StepUntil(() => CurrentMechanic == GameMechanics.PAINT_POPPING, 1f);
        });
        Seconds(0.8f); // the popper flies in
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void The_popper_pressed_on_the_jelly_and_swept_across_it_bursts_the_balls_its_beam_crosses()
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        PourUntilReady();
        var balls = Paint.pop.jellyParticles.Where(p => p.state == PaintBallParticleState.ON_JELLY).ToList();
        // from the ball furthest left to the one furthest right, where they are drawn
        var left = balls.MinBy(b => b.Transform.Position.X)!;
        var right = balls.MaxBy(b => b.Transform.Position.X)!;
        var a = ScreenPointOf(left.Transform.Position);
        var b = ScreenPointOf(right.Transform.Position);
        // where the beam goes along the way: the point the finger shows on the jelly as it slides
        var path = new List<Vector2>();
        Step("press on a ball and sweep across the jelly to another", () =>
        {
            Pointer.PointerDownAt(a);
            Frames(1);
            for (int i = 1; i <= 60; i++)
            {
                Pointer.PointerMoveTo(Vector2.Lerp(a, b, i / 60f));
                Frames(1);
                var beam = Paint.popper.Transform.Position;
                path.Add(new Vector2(beam.X, beam.Z));
            }
            Frames(2);
            Pointer.PointerRelease();
            Frames(1);
        });
        Assert.Equal(PaintBallParticleState.POPPING, left.state is PaintBallParticleState.POPPING ? left.state : EngineObject.IsAlive(left) ? left.state : PaintBallParticleState.POPPING);
        Assert.False(EngineObject.IsAlive(right) && right.state == PaintBallParticleState.ON_JELLY, "the ball the sweep ended on did not burst");
        // every ball well inside the swept band burst
        float inside = PaintBuilder.popperBeam.X * 0.5f - 0.04f;
        var crossed = balls.Where(ball =>
        {
            var p = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Z);
            for (int i = 1; i < path.Count; i++)
                if (DistanceToSegment(p, path[i - 1], path[i]) < inside) return true;
            return false;
        }).ToList();
        Assert.True(crossed.Count >= 3, $"the sweep crossed only {crossed.Count} balls");
        Assert.All(crossed, ball => Assert.NotEqual(PaintBallParticleState.ON_JELLY, EngineObject.IsAlive(ball) ? ball.state : PaintBallParticleState.POPPING));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Every_ball_on_the_jelly_bursts_when_the_finger_presses_where_it_is_drawn_also_near_the_rim()
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        PourUntilReady();
        var centre = Game.set.jelly.Transform.Position;
        var balls = Paint.pop.jellyParticles.Where(p => p.state == PaintBallParticleState.ON_JELLY).ToList();
        float rim = balls.Max(b => new Vector2(b.Transform.Position.X - centre.X, b.Transform.Position.Z - centre.Z).Length());
        Assert.True(rim > 0.6f, $"the pour reached only {rim} from the middle");
        foreach (var ball in balls)
        {
            if (!EngineObject.IsAlive(ball) || ball.state != PaintBallParticleState.ON_JELLY) continue; // burst by an earlier press
            PressAtWorld(ball.Transform.Position, holdFrames: 2);
            Assert.True(!EngineObject.IsAlive(ball) || ball.state == PaintBallParticleState.POPPING, $"the ball at {ball.Transform.Position} did not burst");
        }
        Assert.True(Paint.pop.readyToComplete);
    }
}
