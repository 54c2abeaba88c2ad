using Engine;
using TestSupport;
using VelmoLib;
using VelmoLib.AI;

namespace Game.Tests.Paint;

/// <summary>The scripted player's paint states play a level's pouring and popping through the pointer alone.</summary>
public class PaintAutoplayTests : GameSceneTest
{
    /// <summary>A player machine: pick, pour, next, pop, next, then idle.</summary>
    private sealed class Player : FSM
    {
        public PaintAutoplayState.Context context = null!;
        public Action pressNext = () => { };

        protected override void onInitialize()
        {
            addState(new PaintPickBoxState(0, this, context, pourState: 1, afterReadyState: 2));
            addState(new PaintPourState(1, this, context, pickState: 0, afterReadyState: 2));
            addState(new NextState(2, this, 3, () => pressNext()));
            addState(new PaintPopState(3, this, context, afterReadyState: 4));
            addState(new NextState(4, this, 5, () => pressNext()));
            addState(new State(5, this));
            setInitialState(0);
        }
    }

    /// <summary>Stands for the player's press of the next button: once, then on to the following state.</summary>
    private sealed class NextState(int id, IFSM owner, int following, Action press) : State(id, owner)
    {
        public override void onUpdate()
        {
            press();
            _owner.switchState(following);
        }
    }

    [Fact]
    public void The_paint_states_pour_until_ready_then_pop_until_ready_and_the_level_completes()
    {
        Boot();
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        var player = new GameObject("Scripted Player").AddComponent<Player>();
        player.context = PaintAutoplayState.Context.onScriptedInput(Pointer, () => Game.paint);
        // what the next button sends when the player presses it
        player.pressNext = () => Game.flow.manager.dispatchEvent(new Event<int>(Events.NEXT_MECHANIC_PRESSED, 0), false);

        Step("pour", () => StepUntil(() => Game.paint!.drop.readyToComplete, 30f));
        Step("pop", () => StepUntil(() => Game.paint!.pop.readyToComplete, 60f));
        Step("the level completes", () => StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 2f));
        Assert.True(Game.paint!.popper.popCount > 0);
        Assert.Empty(Logs.Errors);
    }
}
