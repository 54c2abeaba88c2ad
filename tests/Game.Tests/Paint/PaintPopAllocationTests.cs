using System.Numerics;
using Engine;
using GameScenes;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Paint;

/// <summary>What popping costs in the playable scene: balls burst by the popper, their bursts and their going.</summary>
public class PaintPopAllocationTests : GameSceneTest
{
    private PaintParts Paint => Game.paint!;

    private static long BytesOf(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The level's first presses of the popper, each with the burst's whole life and the ball's going a
    /// second later: every burst is one of the level's effects made ahead, played for the first time,
    /// which once made its particle pools then (about 23 kB a burst).
    /// </summary>
    [Fact]
    public void The_first_pops_of_a_level_allocate_a_few_kilobytes_a_ball()
    {
        Boot();
        // the dye on the processor, as on the software renderer
        Paint.pop._injectorSim!.stepPath = JellyInjectionSim.StepPath.processor;
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        for (int i = 0; i < 6 && CurrentMechanic != GameMechanics.PAINT_DROPPING; i++)
        {
            Pointer.Tap(Key.Space);
            Frames(3);
        }
        var drop = Paint.drop;
        Pointer.PointerDownAt(ScreenPointOf(drop.boxes()[0].Transform.Position + new Vector3(0f, 0.2f, 0f)));
        Frames(1);
        Pointer.PointerMoveTo(ScreenPointOf(JellyAim.below(Game.set.elasticMesh, new Vector3(0.2f, 0f, 0.1f))!.Value));
        StepUntil(() => drop.readyToComplete, 20f);
        Pointer.PointerRelease();
        Frames(1);
        Game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, Game.flow.manager.currentMechanicIndex, false);
        StepUntil(() => CurrentMechanic == GameMechanics.PAINT_POPPING, 1f);
        var pop = Paint.pop;
        Assert.True(pop._injectorSim!.usesProcessor);
        Seconds(1.5f); // the popper flies in
        // the test's recorder boxes what it hears: it is not the game's
        Heard.Stop();
        long still = BytesOf(() => Frames(30));
        Assert.Equal(0, still);

        var popper = Paint.popper;
        for (int press = 0; press < 4; press++)
        {
            var ball = pop.jellyParticles.First(p => p.state == PaintBallParticleState.ON_JELLY);
            int before = popper.popCount;
            long bytes = BytesOf(() =>
            {
                PressAtWorld(ball.Transform.Position, holdFrames: 2);
                // the bursts' dye and particles end, the balls are gone
                Seconds(1.6f);
            });
            int popped = popper.popCount - before;
            Assert.True(popped >= 1, $"press {press} popped nothing");
            Assert.True(ball.IsDestroyed);
            Assert.True(bytes < popped * 4096L, $"press {press}: {popped} balls popped, {bytes} B");
        }
        Assert.Empty(Logs.Errors);
    }
}
