using Engine;
using TestSupport;
using VelmoLib;
using VelmoLib.AI;

namespace Game.Tests.Paint;

/// <summary>The scripted player's paint states play a level's pouring and popping through the pointer alone.</summary>
public class PaintAutoplayTests : GameSceneTest
{
    /// <summary>A player machine: the pouring play, next, the popping play (with the bonus), next, then idle.</summary>
    private sealed class Player : FSM
    {
        public PaintAutoplayState.Context context = null!;
        public Action pressNext = () => { };
        public Func<int> turn = () => 0;

        protected override void onInitialize()
        {
            addStates(PaintAutoplayState.dropPlay(this, 0, context, nextState: 2).Cast<IState>().ToList());
            addState(new NextState(2, this, 3, () => pressNext(), () => turn()));
            addStates(PaintAutoplayState.popPlay(this, 3, context, nextState: 5, afterBonusState: 6).Cast<IState>().ToList());
            addState(new NextState(5, this, 3, () => pressNext(), () => turn()));
            addState(new State(6, this));
            setInitialState(0);
        }
    }

    /// <summary>Stands for the player's tap on the next button: once, then on to the following state when the turn has moved on.</summary>
    private sealed class NextState(int id, IFSM owner, int following, Action press, Func<int> turn) : State(id, owner)
    {
        private int _pressedAt = -1;

        public override void onEnter() => _pressedAt = -1;

        public override void onUpdate()
        {
            if (_pressedAt < 0)
            {
                _pressedAt = turn();
                press();
            }
            else if (turn() != _pressedAt) _owner.switchState(following);
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_paint_states_pour_then_pop_then_paint_the_bonus_and_the_level_completes(int level, bool bonus)
    {
        Boot(() => PersistenceSetup.dataSO.level = level);
        WithoutTheFinale(); // the level ends with the paint steps here
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        PaintFixtures.SkipTo(Game, GameMechanics.PAINT_DROPPING);
        var player = new GameObject("Scripted Player").AddComponent<Player>();
        var found = PaintAutoplayState.inScene()!;
        Assert.Same(Game.paint!.drop, found.drop);
        player.context = PaintAutoplayState.Context.onScriptedInput(Pointer, () => found);
        // what the next button sends when the player presses it
        player.turn = () => Game.flow.manager.currentMechanicIndex;
        player.pressNext = () => Game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, 0, false);

        Step("pour", () => StepUntil(() => Game.paint!.drop.readyToComplete, 30f));
        Step("pop", () => StepUntil(() => Game.paint!.pop.readyToComplete, 60f));
        if (bonus) Step("paint the bonus and tap Done", () => StepUntil(() => Game.paint!.injector!.subInjectors.Any(s => s.stampCount > 0), 5f));
        Step("the level completes", () => StepUntil(() => Heard.Count(Events.LEVEL_COMPLETE) == 1, 6f));
        Assert.True(Game.paint!.popper.popCount > 0);
        Assert.Empty(Logs.Errors);
    }
}
