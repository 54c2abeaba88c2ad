using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>Pouring and popping in the playable game scene, as a player does it with the finger.</summary>
public class PaintSceneTests : GameSceneTest
{
    private PaintParts Paint => Game.paint!;

    /// <summary>Picks a box and pours over the middle of the jelly until the mechanic is ready, then lets go.</summary>
    private void PourUntilReady(int box)
    {
        var drop = Paint.drop;
        Step("pick a box up", () =>
        {
            Pointer.PointerDownAt(ScreenPointOf(drop.boxes()[box].Transform.Position + new Vector3(0f, 0.2f, 0f)));
            Frames(1);
            Assert.NotNull(drop.selectedBox);
        });
        Step("pour over the jelly until the next button would show", () =>
        {
            // the finger on the jelly where it is drawn
            var over = JellyAim.below(Game.set.elasticMesh, new Vector3(0.2f, 0f, 0.1f))!.Value;
            Pointer.PointerMoveTo(ScreenPointOf(over));
            StepUntil(() => drop.readyToComplete, 20f);
            Pointer.PointerRelease();
            Frames(1);
        });
    }

    [Fact]
    public void Pouring_a_box_over_the_jelly_readies_the_mechanic_and_the_balls_stay_for_popping()
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        // the main camera draws the boxes, the balls and the popper (no other piece of the scene claims their layers)
        foreach (int layer in new[] { PaintLayers.PAINT_BOX, PaintLayers.PAINT_PARTICLE, PaintLayers.PAINT_POPPER })
            Assert.NotEqual(0, Game.set.camera.CullingMask & (1 << layer));
        PourUntilReady(1);
        int required = Paint.content.mechanics._requiredParticlesToComplete;
        Assert.True(Paint.drop.spawnedParticles >= required);
        var progress = Heard.Data(Events.MECHANIC_PROGRESS);
        Assert.Equal(Paint.drop.spawnedParticles, progress.Count);
        Assert.Equal(0.999f, progress[^1]);
        Assert.Equal([GameMechanics.PAINT_DROPPING], Heard.Data(Events.MECHANIC_READY_TO_COMPLETE));
        // the panel counts what was poured, up to the goal
        var counter = Game.hud.panelOf(GameMechanics.PAINT_DROPPING).GetComponentInChildren<PaintCounterText>()!;
        Assert.Equal($"{required} / {required}", counter._text!.Value);

        StepUntil(() => PaintFixtures.Particles().All(p => p.state is PaintBallParticleState.ON_JELLY or PaintBallParticleState.ON_GROUND), 3f);
        var onJelly = PaintFixtures.Particles().Where(p => p.state == PaintBallParticleState.ON_JELLY).ToList();
        Assert.Equal(Paint.drop.spawnedParticles, onJelly.Count);
        // they ride on the jelly's top
        Assert.All(onJelly, p => Assert.InRange(p.Transform.Position.Y, 0.2f, 1f));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Popping_the_poured_balls_with_the_popper_releases_their_paint_and_readies_the_mechanic()
    {
        PlayUntil(GameMechanics.PAINT_DROPPING);
        PourUntilReady(0);
        Step("press next", () =>
        {
            // what the next button sends
            Game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, Game.flow.manager.currentMechanicIndex, false);
            StepUntil(() => CurrentMechanic == GameMechanics.PAINT_POPPING, 1f);
        });
        var pop = Paint.pop;
        int inJelly = pop.jellyParticles.Count;
        Assert.True(inJelly >= Paint.content.mechanics._requiredParticlesToComplete);
        Assert.Equal((int)(Paint.content.mechanics._popPercentToComplete * inJelly), pop.particlesNeedPop);
        Seconds(0.7f); // the popper flies in

        Step("press each ball where it is drawn", () =>
        {
            for (int guard = 0; guard < 200 && !pop.readyToComplete && pop.jellyParticles.Count > 0; guard++)
            {
                var ball = pop.jellyParticles.FirstOrDefault(p => p.state == PaintBallParticleState.ON_JELLY);
                if (ball is null) break;
                PressAtWorld(ball.Transform.Position, holdFrames: 2);
            }
            StepUntil(() => pop.readyToComplete, 2f);
        });
        Assert.True(Paint.popper.popCount >= pop.particlesNeedPop);
        Assert.Equal(pop.particlesPopped, pop.poppedColors.Count);
        Assert.NotEqual(Color.White, pop.getRandomPoppedColor());
        Assert.Contains(GameMechanics.PAINT_POPPING, Heard.Data(Events.MECHANIC_READY_TO_COMPLETE));
        Assert.Empty(Logs.Errors);
    }
}
