/*
 * Checks the state machine base class through the order of its hook calls. The three states of a
 * ThreeStateMachine write to one shared journal, so an assertion sees how the exit of one state
 * and the entry of another follow each other. Started creates the machine and runs one frame,
 * which covers both the entry and the first update; tests of a later operation then clear the
 * journal to leave only that operation's calls. The stack and the active state are asserted
 * separately, because restart changes the active state without changing the stack.
 */
using Engine;
using TestSupport;
using VelmoLib.AI;

namespace VelmoLib.Tests.AI;

public class StateMachineTests : EngineTest
{
    /// <summary>A state that writes its hook calls into the machine's journal.</summary>
    private sealed class JournalState : State
    {
        /// <summary>
        /// Belongs to the machine and is shared by its states; a list per state would lose the
        /// order between them.
        /// </summary>
        private readonly List<string> _journal;

        public JournalState(int id, IFSM owner, List<string> journal) : base(id, owner) => _journal = journal;

        public override void onEnter() => _journal.Add("enter " + _stateId);
        public override void onExit() => _journal.Add("exit " + _stateId);
        public override void onUpdate() => _journal.Add("update " + _stateId);
    }

    /// <summary>Three states 0, 1, 2; <see cref="initial"/> is chosen when set.</summary>
    private sealed class ThreeStateMachine : FSM
    {
        public readonly List<string> journal = new();
        /// <summary>
        /// Read in onInitialize, which runs at Start, so it can still be set after AddComponent as
        /// long as no frame has run.
        /// </summary>
        public int? initial;

        protected override void onInitialize()
        {
            _states = new List<IState>();
            for (int i = 0; i < 3; i++) _states.Add(new JournalState(i, this, journal));
            // When null, no choice is made here and the base class falls back to the first listed
            // state with a warning.
            if (initial is { } id) setInitialState(id);
        }

        /// <summary>
        /// The stack enumerates from the top, so it is reversed to read bottom to top: pushing 2
        /// over 1 gives [1, 2].
        /// </summary>
        public int[] stackIds => _stack.Reverse().Select(s => s.stateID).ToArray();
        public int statesCount => _states?.Count ?? 0;
    }

    private sealed class MachineWithoutStates : FSM { }

    private ThreeStateMachine Started(int? initial = 1)
    {
        var m = new GameObject("machine").AddComponent<ThreeStateMachine>();
        m.initial = initial;
        Frames(1); // Start runs before the first update
        return m;
    }

    [Fact]
    public void Start_enters_the_initial_state_once_and_stacks_it()
    {
        var m = Started(initial: 1);
        Assert.Equal(new[] { 1 }, m.stackIds);
        Assert.Equal(1, m.activeState!.stateID);
        Assert.Equal(new[] { "enter 1", "update 1" }, m.journal);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void Without_an_initial_state_the_first_listed_one_is_entered_with_a_warning()
    {
        var m = Started(initial: null);
        Assert.Equal(new[] { 0 }, m.stackIds);
        // Only the first entry is compared, since the same frame also adds an update.
        Assert.Equal("enter 0", m.journal[0]);
        Assert.Contains("[FSM::runFSM] Initial state is not assigned. First state will be initialized automatically.", Logs.Warnings);
    }

    [Fact]
    public void Push_then_pop_leaves_and_re_enters_the_covered_state()
    {
        var m = Started(initial: 1);
        m.journal.Clear();
        m.push(2);
        Assert.Equal(new[] { 1, 2 }, m.stackIds);
        m.pop();
        Assert.Equal(new[] { 1 }, m.stackIds);
        Assert.Equal(1, m.activeState!.stateID);
        // The state being left exits before the other enters, in both directions. No frame runs
        // between the calls, so no updates are mixed in.
        Assert.Equal(new[] { "exit 1", "enter 2", "exit 2", "enter 1" }, m.journal);
    }

    [Fact]
    public void Pop_of_the_last_state_warns_and_changes_nothing()
    {
        var m = Started(initial: 0);
        m.journal.Clear();
        m.pop();
        Assert.Equal(new[] { 0 }, m.stackIds);
        Assert.Empty(m.journal);
        Assert.Contains("[FSM::runFSM] Last state of stack cannot be removed.", Logs.Warnings);
    }

    [Fact]
    public void Switch_replaces_the_top_and_keeps_the_depth()
    {
        var m = Started(initial: 0);
        m.push(1);
        m.journal.Clear();
        m.switchState(2);
        Assert.Equal(new[] { 0, 2 }, m.stackIds);
        // State 0 lies under the switched one and gets no call: the stack goes from [0, 1] to [0,
        // 2].
        Assert.Equal(new[] { "exit 1", "enter 2" }, m.journal);
    }

    [Fact]
    public void Re_enabling_a_started_machine_enters_its_state_again_and_stacks_it_twice()
    {
        var m = Started(initial: 0);
        m.journal.Clear();
        m.Enabled = false;
        Assert.False(m.active);
        Frames(1);
        Assert.Empty(m.journal); // no updates while disabled
        m.Enabled = true;
        // Enabling acts at once, without a frame: state 0 is left, entered and pushed again, so
        // the depth grows from 1 to 2.
        Assert.Equal(new[] { 0, 0 }, m.stackIds);
        Assert.Equal(new[] { "exit 0", "enter 0" }, m.journal);
    }

    [Theory]
    [InlineData("push", "FSM::push SM is not active yet!")]
    [InlineData("pop", "FSM::pop SM is not active yet!")]
    [InlineData("switch", "FSM::switchState SM is not active yet!")]
    public void An_inactive_machine_refuses_with_a_log(string operation, string log)
    {
        var m = Started(initial: 0);
        m.push(1);
        m.journal.Clear();
        // Clears the machine's own flag while the component stays enabled, unlike the test above,
        // which disables the component.
        m.active = false;
        Frames(1);
        switch (operation)
        {
            case "push": m.push(2); break;
            case "pop": m.pop(); break;
            default: m.switchState(2); break;
        }
        Assert.Equal(new[] { 0, 1 }, m.stackIds);
        // Covers both the frame run while inactive, which must pass on no update, and the refused
        // call, which must run no hook.
        Assert.Empty(m.journal);
        Assert.Contains(log, Logs.Infos);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Set_initial_state_out_of_the_list_fails_with_count_and_index(int id)
    {
        var m = Started(initial: 0);
        // The valid indexes are 0 to 2, so the two cases lie just outside either end. The active
        // state must survive the failed call.
        var e = Assert.Throws<IndexOutOfRangeException>(() => m.setInitialState(id));
        Assert.Equal($"[FSM:setInitialState] Out of index array! List count: 3 Current Index: {id}", e.Message);
        Assert.Equal(0, m.activeState!.stateID);
    }

    [Fact]
    public void A_machine_that_does_not_fill_its_states_fails_at_start()
    {
        new GameObject("bare").AddComponent<MachineWithoutStates>();
        Frames(1);
        // The failure at start does not come out of Frames as an exception; it is found in the
        // captured error log.
        Assert.Contains(Logs.Errors, e => e.Contains("[FSM::onInitialize] onInitialize method MUST BE overrided!"));
    }

    [Fact]
    public void An_unknown_id_is_refused_before_anything_changes()
    {
        var m = Started(initial: 0);
        m.journal.Clear();
        // The id has to be looked up before the current state is left; otherwise the journal would
        // hold "exit 0" although the call failed.
        Assert.Throws<KeyNotFoundException>(() => m.push(7));
        Assert.Throws<KeyNotFoundException>(() => m.switchState(7));
        Assert.Equal(new[] { 0 }, m.stackIds);
        Assert.Equal(0, m.activeState!.stateID);
        Assert.Empty(m.journal);
    }

    [Fact]
    public void Restart_leaves_the_current_state_enters_the_initial_one_and_keeps_the_stack()
    {
        var m = Started(initial: 1);
        m.push(2);
        m.journal.Clear();
        m.restart();
        Assert.Equal(1, m.activeState!.stateID);
        // After a restart the active state is 1 while the top of the stack is still 2, so the top
        // cannot be taken for the active state.
        Assert.Equal(new[] { 1, 2 }, m.stackIds);
        Assert.Equal(new[] { "exit 2", "enter 1" }, m.journal);

        // the state entered by restart is the one the next push leaves, not the stale top
        m.journal.Clear();
        m.push(0);
        Assert.Equal(new[] { "exit 1", "enter 0" }, m.journal);
    }

    [Fact]
    public void Restart_without_a_chosen_state_goes_to_state_zero()
    {
        var m = Started(initial: null);
        // Moves away from state 0 first, so that the return to it is visible in the journal.
        m.switchState(2);
        m.journal.Clear();
        m.restart();
        Assert.Equal(0, m.activeState!.stateID);
        Assert.Equal(new[] { "exit 2", "enter 0" }, m.journal);
    }

    [Fact]
    public void Adding_and_removing_states_changes_the_list_only()
    {
        var m = Started(initial: 0);
        m.addState(new JournalState(3, m, m.journal));
        m.addStates(new List<IState> { new JournalState(4, m, m.journal) });
        // Three initial states plus one from each call make 5; the next calls bring the count to 3
        // and then to 2.
        Assert.Equal(5, m.statesCount);
        m.removeStates(3, 2);
        Assert.Equal(3, m.statesCount);
        m.removeState(m.activeState!);
        Assert.Equal(2, m.statesCount);
        // State 0 is no longer listed, yet it stays stacked and active: removal from the list
        // neither leaves nor replaces the running state.
        Assert.Equal(new[] { 0 }, m.stackIds);
        Assert.Equal(0, m.activeState!.stateID);
    }

    [Fact]
    public void The_current_state_is_updated_every_frame_while_active()
    {
        var m = Started(initial: 2);
        m.journal.Clear();
        Frames(3);
        Assert.Equal(new[] { "update 2", "update 2", "update 2" }, m.journal);
        Assert.Same(m.GameObject, m.gameObject);
        Assert.Same(m, m.getComponent<ThreeStateMachine>());
    }
}
