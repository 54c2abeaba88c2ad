using Engine;
using Engine.Storage;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Autoplay;

/// <summary>The scripted player plays the real game scene through the pointer, as a person would.</summary>
public class AutoplayTests : GameSceneTest
{
    [Fact]
    public void The_scripted_player_completes_level_one_and_the_save_then_holds_level_two()
    {
        Boot();
        WithoutTheFinale(); // the level ends with the mechanics before the finale here
        Time.FixedFrameTime = 1f / 60f;
        var player = AutoplayBuilder.install(null);
        Assert.Same(Input.Source, player._input);

        Step("shape, pour and pop the first jelly until the level is complete", () => StepUntil(() => player.completedLevels == 1, 120f));
        Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_COMPLETE));
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING },
            Heard.Data(Events.GAME_MECHANIC_CHANGED));
        // it went on by the next button, once per mechanic, which only a press on it sends
        Assert.Equal(3, Heard.Count(Events.NEXT_MECHANIC_PRESSED));
        var stored = new DataSO();
        DataAssetJson.Apply(NrbfSerializer.DeserializeString(File.ReadAllBytes(SaveFile("DataSO_0.sdata"))), stored);
        Assert.Equal(2, stored.level);
        var mechanic = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        Assert.True(Game.flow.manager.calculateSuccessRatio() > 0.8f, $"rating {Game.flow.manager.calculateSuccessRatio()}");

        Step("tap the next-level button and start shaping the second jelly", () =>
        {
            StepUntil(() => Heard.Count(Events.LEVEL_LOADED) == 2, 10f);
            StepUntil(() => mechanic.currentManipulator is not null, 10f);
        });
        Assert.Equal(1, Heard.Count(Events.UI_NEXT_LEVEL_PRESSED));
        Assert.Equal(new[] { 0, 1 }, Heard.Data(Events.LEVEL_LOADED));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>A window resized in the middle of a step: the scripted player goes on from what it sees at the new size.</summary>
    [Theory]
    [InlineData(GameMechanics.MESH_MANIPULATION, 1f, 900, 600)]
    [InlineData(GameMechanics.MESH_MANIPULATION, 3f, 900, 600)]
    [InlineData(GameMechanics.MESH_MANIPULATION, 5f, 900, 600)]
    [InlineData(GameMechanics.MESH_MANIPULATION, 3f, 400, 1000)]
    [InlineData(GameMechanics.PAINT_DROPPING, 1f, 900, 600)]
    [InlineData(GameMechanics.PAINT_POPPING, 1f, 700, 900)]
    public void The_scripted_player_plays_on_after_the_window_is_resized_in_the_middle_of_a_step(GameMechanics during, float after, int width, int height)
    {
        Boot();
        WithoutTheFinale();
        Time.FixedFrameTime = 1f / 60f;
        var player = AutoplayBuilder.install(null);
        Step($"play until {after} s into {during}", () =>
        {
            StepUntil(() => Heard.Data(Events.GAME_MECHANIC_CHANGED).Contains(during), 60f);
            Seconds(after);
        });
        Screen.SetSize(width, height);
        Step("play the level to its end at the new size", () => StepUntil(() => player.completedLevels == 1, 120f));
        Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_COMPLETE));
    }

    [Fact]
    public void A_mechanic_without_a_play_is_waited_out_and_its_next_button_tapped_when_it_shows()
    {
        // every shipped mechanic has its play now: this run's player has none for the finale
        int finale = Array.FindIndex(AutoPlayer.plays, p => p.mechanic == GameMechanics.TAP_TAP);
        var kept = AutoPlayer.plays[finale];
        AutoPlayer.plays[finale] = (GameMechanics.TAP_TAP, (_, _) => Array.Empty<VelmoLib.AI.State>());
        try { PlayWithoutAPlay(); }
        finally { AutoPlayer.plays[finale] = kept; }
    }

    private void PlayWithoutAPlay()
    {
        Boot();
        WithoutTheFinale(); // the level ends with the mechanics before the finale here
        // shaping, then a mechanic the player has no play for (the shipped paint mechanics leave this level flow)
        foreach (var paint in new BaseMechanic?[] { Game.paint.drop, Game.paint.pop, Game.paint.bonus })
            Game.flow.mechanics.Remove(paint!);
        var popping = new GameObject("tapping").AddComponent<Game.Tests.Flow.LevelCycleTests.TestMechanic>();
        popping._mechanic = GameMechanics.TAP_TAP;
        GameSceneBuilder.addMechanic(Game, popping);
        var player = AutoplayBuilder.install(null);

        Step("shape the jelly and go on", () => StepUntil(() => popping.currentState == MechanicState.ACTIVE, 90f));
        Frames(1);
        Assert.Contains(Logs.Warnings, w => w.Contains("no play for TAP_TAP"));
        Assert.Equal(AutoPlayer.TAP_NEXT, player.activeState!.stateID);
        Seconds(1f);
        Assert.Equal(0, player.completedLevels);

        Step("the mechanic is done: its next button shows and is tapped", () =>
        {
            popping.reachGoal();
            StepUntil(() => player.completedLevels == 1, 5f);
        });
        Assert.Equal(2, Heard.Count(Events.NEXT_MECHANIC_PRESSED));
    }
}
