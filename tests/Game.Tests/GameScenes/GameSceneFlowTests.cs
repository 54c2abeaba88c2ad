/*
 * Plays the opening of the game scene frame by frame and compares what happens with the level
 * catalog, the builder's constants and the events heard. Each test starts with Boot, which builds
 * the scene but runs no frame, so anything that must be read or changed before the level loads
 * comes before the first Frames or StepUntil call. From then on the tests only let time pass, tap
 * the pointer's keys or finish a mechanic, and read the result from the scene's parts and from
 * Heard.
 */
using System.Numerics;
using Engine;
using VelmoLib;
using TestMechanic = Game.Tests.Flow.LevelCycleTests.TestMechanic;
using GameScenes;

namespace Game.Tests.GameScenes;

/// <summary>The game scene as a player starts it: the saves load, the level is built and the jelly drops in.</summary>
public class GameSceneFlowTests : GameSceneTest
{
    [Fact]
    public void Starting_the_game_drops_the_current_levels_jelly_onto_the_plate()
    {
        var game = Boot();
        var jelly = game.set.jelly.Transform;

        Step("first frame: the sequencer asks for the level", () =>
        {
            // Boot runs no frame, so this one loads the level; the event carries the level's index
            // in the catalog, 0 for the first.
            Frames(1);
            Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_LOADED));
            var level = game.catalog.levels[0];
            Assert.Same(level, game.flow.loader.currentLevelData);
            Assert.Equal(level.finalMesh!.VertexCount, game.set.elasticMesh.currentMesh!.VertexCount);
            Assert.Same(level.skyboxMaterial, RenderSettings.Skybox);
            Assert.Same(level.groundMaterial, game.set.ground.SharedMaterial);
            Assert.Equal(LevelFlowBuilder.jellyStartY, jelly.Position.Y, 3);
            Assert.NotNull(game.flow.loader.Transform.Find("Level0"));
        });

        // Free fall from rest covers h = g t² / 2, so t = sqrt(2h / g): a height of 4.905 would
        // take 1 s.
        float fall = MathF.Sqrt(2f * LevelFlowBuilder.jellyStartY / 9.81f);
        Step("it falls in under gravity", () =>
        {
            // Half the fall time covers only a quarter of the height, so the jelly should be near
            // 75% of its start, under the 90% bound and still clear of the plate.
            Seconds(LevelFlowBuilder.jellyDropDelay + fall * 0.5f);
            Assert.InRange(jelly.Position.Y, 0.1f, LevelFlowBuilder.jellyStartY * 0.9f);
        });
        Step("it lands, and the landing is heard", () =>
        {
            float took = StepUntil(() => jelly.Position == Vector3.Zero, fall);
            // The other half of the fall is left; 0.05 s is three frames of slack for stepping in
            // whole frames.
            Assert.InRange(took, 0f, fall * 0.5f + 0.05f);
            Assert.True(game.audio.jellyAudio._dropEffect!.IsPlaying);
        });
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_returning_player_gets_the_level_their_progress_says()
    {
        // Progress counts levels from 1 and the catalog from 0, so level 3 is index 2. It must be
        // set in this callback, after the saves load and before the scene is built.
        var game = Boot(afterSavesLoaded: () => PersistenceSetup.dataSO.level = 3);
        Frames(1);
        Assert.Equal(new[] { 2 }, Heard.Data(Events.LEVEL_LOADED));
        Assert.Same(game.catalog.levels[2], game.flow.loader.currentLevelData);
        Assert.Same(game.catalog.levels[2].skyboxMaterial, RenderSettings.Skybox);
    }

    [Fact]
    public void The_contact_shadow_waits_for_the_jelly_to_come_down()
    {
        var game = Boot();
        var plate = game.set.plate.SharedMaterial!;
        // Read before any frame runs, because the running scene lowers this same value while the
        // jelly is in the air.
        float designed = plate.GetFloat("_ShadowStrength");
        Frames(2);
        Assert.True(plate.GetFloat("_ShadowStrength") < designed * 0.1f);
        Seconds(1.5f);
        Assert.Equal(designed, plate.GetFloat("_ShadowStrength"), 4);
    }

    [Fact]
    public void Mechanics_added_to_the_scene_are_set_up_for_the_level_and_played_in_order()
    {
        var game = Boot();
        // the shipped paint mechanics leave this level flow: shaping, then the test's own
        foreach (var paint in new BaseMechanic?[] { game.paint.drop, game.paint.pop, game.paint.bonus })
            game.flow.mechanics.Remove(paint!);
        // the shipped finale stays out: the test's mechanics follow the shipped shaping
        game.flow.mechanics.Remove(game.finale);
        // ToArray creates both mechanics once and at once, so they join the flow before the first
        // frame; a lazy query would create new objects each time it was read.
        var mechanics = new[] { GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING }.Select(kind =>
        {
            var m = new GameObject(kind.ToString()).AddComponent<TestMechanic>();
            m._mechanic = kind;
            GameSceneBuilder.addMechanic(game, m);
            return m;
        }).ToArray();

        // the shipped shaping plays first; the shortcut finishes it and the next button's press moves on
        Frames(1);
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION }, Heard.Data(Events.GAME_MECHANIC_CHANGED));
        Assert.DoesNotContain(true, mechanics[0].activations);
        Pointer.Tap(Key.Return);
        Frames(1);
        game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, 0, false);
        StepUntil(() => Heard.Count(Events.GAME_MECHANIC_CHANGED) == 2, 1f);
        // Only the true entries count here: the mechanic was switched on exactly once, whatever
        // switch-offs it also noted.
        Assert.Equal(new[] { true }, mechanics[0].activations.Where(a => a));
        Assert.DoesNotContain(true, mechanics[1].activations);

        // No button is pressed from here on: a mechanic that finishes by itself must bring on the
        // next one, and the last must complete the level.
        mechanics[0].finishByItself();
        StepUntil(() => Heard.Count(Events.GAME_MECHANIC_CHANGED) == 3, 1f);
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING }, Heard.Data(Events.GAME_MECHANIC_CHANGED));
        mechanics[1].finishByItself();
        StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 1f);
        Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_COMPLETE));
        Assert.Empty(Logs.Errors);
    }
}
