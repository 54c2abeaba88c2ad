using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Paint;

/// <summary>The bonus painting step of every third level in the playable scene.</summary>
public class PaintingBonusStepTests : GameSceneTest
{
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

    /// <summary>Boots on a level, lets the jelly land and skips (development key) to the painting step.</summary>
    private PaintingBonusStep SkipToPainting(int level)
    {
        Boot(() => PersistenceSetup.dataSO.level = level);
        WithoutTheFinale(); // the level ends with the paint steps here
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        var step = Game.paint!.bonus!;
        for (int i = 0; i < 5 && step.currentState != MechanicState.ACTIVE && Heard.Count(Events.LEVEL_COMPLETE) == 0; i++)
        {
            Pointer.Tap(Key.Space);
            Frames(3);
        }
        return step;
    }

    [Fact]
    public void In_a_bonus_level_the_injector_paints_until_the_player_is_done()
    {
        var step = SkipToPainting(level: 3);
        Assert.True(step.bonusLevel);
        Assert.Same(step, Game.flow.manager._mechanics[^1]);
        Assert.Equal(MechanicState.ACTIVE, step.currentState);
        Assert.Equal(MechanicState.ACTIVE, Game.paint!.painting!.currentState);
        Assert.True(Game.paint.injector!.GameObject.ActiveInHierarchy);
        Seconds(1f);
        Assert.Equal(0, Heard.Count(Events.LEVEL_COMPLETE));

        Assert.True(step._panel!.ActiveInHierarchy);
        // the bonus's panel tells what to do alone: the popping's panel (same kind of step) is not up with it
        Assert.False(Engine.EngineObject.FindFirstObjectByType<HudParts>()!.panelOf(GameMechanics.PAINT_POPPING).GameObject.ActiveInHierarchy);
        var done = step._panel.GetComponentsInChildren<Engine.UI.Button>().Single();
        Step("press Done", () =>
        {
            Pointer.Click(done.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);
            Frames(1);
        });
        StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 1f);
        Assert.False(step._panel.ActiveInHierarchy);
        Assert.False(Game.paint.injector.GameObject.ActiveInHierarchy);
        Assert.Equal(MechanicState.DEACTIVE, Game.paint.painting.currentState);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Other_levels_play_without_the_step()
    {
        var step = SkipToPainting(level: 1);
        Assert.False(step.bonusLevel);
        Assert.DoesNotContain(step, Game.flow.manager._mechanics);
        StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 1f);
        Assert.Equal(MechanicState.DEACTIVE, Game.paint!.painting!.currentState);
        Assert.False(Game.paint.injector!.GameObject.ActiveInHierarchy);
    }
}
