using Engine;
using VelmoLib;

namespace Game.Tests.UI;

/// <summary>The level bar's ticks on finished steps, and the shaping's match meter with its ready moment.</summary>
public class HudStepsAndMatchTests : HudSceneTest
{
    private static void Report(BaseMechanic m, float progress) =>
        m.dispatchEvent(Events.MECHANIC_PROGRESS, progress, false);

    private void Finish(int index, GameMechanics kind)
    {
        Mechanics[index].reachGoal();
        StepUntil(() => Shown(NextButtonOf(kind)), UIShapeMatch.ReadyMomentDuration + 0.2f);
        Tap(NextButtonOf(kind));
        Seconds(0.1f);
    }

    [Fact]
    public void A_finished_step_gets_its_tick_a_bonus_of_the_same_kind_ticks_no_other_step_and_a_new_level_clears_them()
    {
        // the second popping stands for the bonus painting step, which shares the popping's kind
        StartGame(GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_POPPING, GameMechanics.PAINT_POPPING, GameMechanics.TAP_TAP);
        Frames(1);
        var ticks = Hud.stepTicks;
        Assert.All(ticks, t => Assert.False(t.done));
        Assert.All(ticks, t => Assert.False(t._tick!.GameObject.ActiveSelf));

        Finish(0, GameMechanics.MESH_MANIPULATION);
        Assert.Equal(new[] { true, false, false, false }, ticks.Select(t => t.done));
        Assert.True(ticks[0]._tick!.GameObject.ActiveSelf);
        Assert.False(ticks[0]._number!.GameObject.ActiveSelf);
        Assert.Equal(UIStyle.berry, ticks[0]._disc!.Color);

        Finish(1, GameMechanics.PAINT_POPPING);
        Finish(2, GameMechanics.PAINT_POPPING);
        // shaping and popping done; the candy step was not played and the tap-tap is still to come
        Assert.Equal(new[] { true, false, true, false }, ticks.Select(t => t.done));

        Finish(3, GameMechanics.TAP_TAP);
        Assert.Contains("LEVEL_COMPLETE 0", Seen);
        Seconds(Hud.levelComplete._showDelay + UILevelComplete.FadeDuration);
        Tap(Hud.nextLevelButton);
        Frames(2);
        Assert.Contains("LEVEL_LOADED 1", Seen);
        Assert.Empty(Logs.Errors);
        Assert.All(ticks, t => Assert.False(t.done));
        Assert.All(ticks, t => Assert.True(t._number!.GameObject.ActiveSelf));
        Assert.Equal(UIStyle.card, ticks[0]._disc!.Color);
    }

    [Fact]
    public void The_match_meter_fills_to_readiness_and_the_ready_moment_plays_before_the_next_button()
    {
        StartGame(GameMechanics.MESH_MANIPULATION, GameMechanics.TAP_TAP);
        Frames(1);
        Seconds(UIMeshManipulation.OutlineDelay + UIMeshManipulation.OutlineFadeDuration);
        var match = Hud.shapeMatch!;
        var outline = match._outline!;
        string instruction = match._instruction!.Value;
        Assert.Equal("Match 0%", match._percent!.Value);
        Assert.Equal(0f, match._bar!.FillAmount);
        Assert.Equal(Color.White.WithAlpha(outline.Color.A), outline.Color);

        // progress runs towards readiness: half the way there shows half the meter and a mint-ish outline
        Report(Mechanics[0], match._readyAt * 0.5f);
        Frames(1);
        Assert.Equal("Match 50%", match._percent.Value);
        Assert.Equal(0.5f, match._bar.FillAmount, 3);
        var halfway = outline.Color;
        Assert.True(halfway.R < 1f && halfway.G > halfway.R, $"the outline at half the match is {halfway}");
        // the match tints the outline; its opacity stays the panel's fade
        Assert.Equal(((UIMeshManipulation)Hud.panelOf(GameMechanics.MESH_MANIPULATION))._initialOutlineColor.A, outline.Color.A, 3);
        // past readiness the meter is full, not more
        Report(Mechanics[0], 0.999f);
        Frames(1);
        Assert.Equal("Match 100%", match._percent.Value);

        // ready: the moment on the jelly, then the button
        var sparkles = match._sparkles!;
        Mechanics[0].reachGoal();
        Frames(2);
        Assert.True(match.ready);
        Assert.Equal(UIShapeMatch.ReadyKey, match._instruction.Value);
        Assert.True(sparkles.ParticleCount > 0, "sparkles burst from the jelly");
        Assert.False(Shown(NextButtonOf(GameMechanics.MESH_MANIPULATION)));
        Seconds(UIShapeMatch.GlowDuration * 0.9f);
        var glowing = outline.Color;
        Assert.True(glowing.B < halfway.B && glowing.R > halfway.R, $"the outline glows gold ({glowing})");
        StepUntil(() => Shown(NextButtonOf(GameMechanics.MESH_MANIPULATION)), UIShapeMatch.ReadyMomentDuration);

        // the next level's shaping starts over
        Tap(NextButtonOf(GameMechanics.MESH_MANIPULATION));
        Seconds(0.1f);
        Mechanics[1].reachGoal();
        StepUntil(() => Shown(NextButtonOf(GameMechanics.TAP_TAP)), 1f);
        Tap(NextButtonOf(GameMechanics.TAP_TAP));
        Seconds(Hud.levelComplete._showDelay + UILevelComplete.FadeDuration + 0.1f);
        Tap(Hud.nextLevelButton);
        Frames(3);
        Assert.False(match.ready);
        Assert.Equal(instruction, match._instruction.Value);
        Assert.Equal("Match 0%", match._percent.Value);
    }
}
