/*
 * Checks when the bonus painting step joins a level and where it falls in the order of mechanics.
 * A table of cases pins the level rule, and two playthroughs check it in the booted scene, one
 * reaching the third level and one staying in the first. The playthroughs skip mechanics with the
 * space key and judge the outcome mostly from the log of heard events. That log keeps growing over
 * a whole run, so counts are relative to the levels already finished, and ThirdLevel cuts out the
 * part that belongs to the third.
 */
using Engine;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>The bonus painting step of every third level in the playable scene.</summary>
public class PaintingBonusStepTests : GameSceneTest
{
    /// <summary>
    /// The rows agree with (levelIndex + 1) being a multiple of everyNth, the index counting from
    /// zero: index 2 is the third level, 5 the sixth, while 6 gives 7 and fails. With 1 even the
    /// first level qualifies, and 0 means no bonus rather than a division error.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(5, 3, true)]
    [InlineData(6, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(4, 0, false)]
    public void The_bonus_plays_in_every_nth_level(int levelIndex, int everyNth, bool bonus) =>
        Assert.Equal(bonus, PaintingBonusStep.isBonusLevel(levelIndex, everyNth));

    /// <summary>Finishes every mechanic of the current level with the development key, then taps the next-level button.</summary>
    private void PlayLevelWithTheKey(int levelsCompleted)
    {
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        // levelsCompleted is the number of completions heard before this call, so calls must pass
        // 0, 1 and so on in order. The loop ends at the next completion, which keeps further taps
        // out of the finished level.
        for (int i = 0; i < 10 && Heard.Count(Events.LEVEL_COMPLETE) == levelsCompleted; i++)
        {
            Pointer.Tap(Key.Space);
            Frames(3);
        }
        Assert.Equal(levelsCompleted + 1, Heard.Count(Events.LEVEL_COMPLETE));
        var next = Game.hud.nextLevelButton;
        // The button has to be both shown and interactable before the press, since the press goes
        // to its pixels on screen and not to a handler.
        StepUntil(() => next.GameObject.ActiveInHierarchy && next.Interactable, 5f);
        Frames(40); // the card has come in
        PressAtPixel(next.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);
        // The load at boot counts as well, hence the 2: after finishing the first level, loads 0
        // and 1 have been heard.
        StepUntil(() => Heard.Count(Events.LEVEL_LOADED) == levelsCompleted + 2, 3f);
    }

    [Fact]
    public void Levels_played_one_to_three_in_one_run_paint_before_the_finale_in_the_third()
    {
        Boot();
        Step("play levels 1 and 2 to their end", () =>
        {
            PlayLevelWithTheKey(0);
            PlayLevelWithTheKey(1);
        });
        Assert.Equal(new[] { 0, 1, 2 }, Heard.Data(Events.LEVEL_LOADED));
        var step = Game.paint!.bonus!;
        Assert.True(step.bonusLevel);
        var order = Game.flow.manager.levelMechanics.Select(m => m.mechanic).ToArray();
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.PAINTING, GameMechanics.TAP_TAP }, order);

        Step("skip the third level's mechanics up to the painting", () =>
        {
            StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
            // Three taps pass the mechanics ahead of the painting. The state check stops there, so
            // the bonus itself is not skipped.
            for (int i = 0; i < 5 && step.currentState != MechanicState.ACTIVE; i++)
            {
                Pointer.Tap(Key.Space);
                Frames(3);
            }
        });
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.PAINTING },
            ThirdLevel(Events.GAME_MECHANIC_CHANGED));
        Assert.Equal(MechanicState.ACTIVE, Game.paint.painting!.currentState);
        Assert.True(Game.paint.injector!.GameObject.ActiveInHierarchy);
        // the jelly is still on the plate to be painted: the finale has not taken it away
        Assert.True(Game.set.jelly.ActiveInHierarchy);
        Seconds(1f);
        // Still two completions: the bonus belongs to the third level's run and does not end it.
        Assert.Equal(2, Heard.Count(Events.LEVEL_COMPLETE));

        Assert.True(step._panel!.ActiveInHierarchy);
        // the bonus's panel tells what to do alone: the popping's panel (same kind of step) is not up with it
        Assert.False(Game.hud.panelOf(GameMechanics.PAINT_POPPING).GameObject.ActiveInHierarchy);
        // Single also demands that the panel holds exactly one button, and throws otherwise.
        var done = step._panel.GetComponentsInChildren<Engine.UI.Button>().Single();
        Step("press Done: the finale follows", () =>
        {
            PressAtPixel(done.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);
            StepUntil(() => Heard.Data(Events.GAME_MECHANIC_CHANGED).LastOrDefault() == GameMechanics.TAP_TAP, 1f);
        });
        Assert.Equal(new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.PAINTING, GameMechanics.TAP_TAP },
            ThirdLevel(Events.GAME_MECHANIC_CHANGED));
        Assert.False(step._panel.ActiveInHierarchy);
        Assert.False(Game.paint.injector.GameObject.ActiveInHierarchy);
        Assert.Equal(MechanicState.DEACTIVE, Game.paint.painting.currentState);
        // The finale has only begun, so leaving the bonus must not have counted as a third
        // completion.
        Assert.Equal(2, Heard.Count(Events.LEVEL_COMPLETE));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>The mechanic kinds of an event heard since the second level was complete (the sequencer announces the third's first mechanic as it hears the load).</summary>
    private GameMechanics[] ThirdLevel(EventKey<GameMechanics> key)
    {
        // ElementAt(1) finds the second completion's place in the full log and throws if there are
        // fewer than two. With completions at 9 and 21, the search starts at 21. Starting at the
        // next load instead could lose the first mechanic.
        int second = Heard.All.Select((h, i) => (h, i)).Where(x => x.h.name == Events.LEVEL_COMPLETE.name).ElementAt(1).i;
        return Heard.All.Skip(second).Where(h => h.name == key.name).Select(h => (GameMechanics)h.data!).ToArray();
    }

    [Fact]
    public void Other_levels_play_without_the_step()
    {
        Boot(() => PersistenceSetup.dataSO.level = 1);
        var step = Game.paint!.bonus!;
        Step("skip the level's mechanics to its end, the finale included", () =>
        {
            StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
            // The check comes before each tap, so a bonus step that became active on the way would
            // be caught and not merely skipped over. Four mechanics need four taps, which leaves
            // two spare.
            for (int i = 0; i < 6 && Heard.Count(Events.LEVEL_COMPLETE) == 0; i++)
            {
                Assert.NotEqual(MechanicState.ACTIVE, step.currentState);
                Pointer.Tap(Key.Space);
                Frames(3);
            }
            StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 1f);
        });
        Assert.False(step.bonusLevel);
        Assert.DoesNotContain(step, Game.flow.manager.levelMechanics);
        Assert.Contains(step, Game.flow.mechanics); // the play order itself keeps it for the bonus levels
        // One list serves for both the planned order and the announced one. The whole event log
        // can be compared here because only one level has been played.
        var usual = new[] { GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING, GameMechanics.TAP_TAP };
        Assert.Equal(usual, Game.flow.manager.levelMechanics.Select(m => m.mechanic));
        Assert.Equal(usual, Heard.Data(Events.GAME_MECHANIC_CHANGED));
        Assert.Equal(MechanicState.DEACTIVE, Game.paint.painting!.currentState);
        Assert.False(Game.paint.injector!.GameObject.ActiveInHierarchy);
    }
}
