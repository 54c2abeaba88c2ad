using Engine;

namespace VelmoLib.AI;

/// <summary>
/// Base of a stack-based state machine component. A derived machine fills <c>_states</c> in
/// <see cref="onInitialize"/> (ids 0, 1, 2, … in list order) and may pick the first state with
/// <see cref="setInitialState"/>. At start the chosen state (else the first listed one) is entered and
/// stacked; every frame the current state is updated while the machine is active; push, pop and switch
/// move between states, calling their exit and enter hooks.
/// </summary>
/// <remarks>
/// Every state that was entered is left exactly once: the machine remembers the state it entered last and
/// that one receives the next exit, even when <see cref="restart"/> or <see cref="setInitialState"/> made
/// another state current without touching the stack.
/// </remarks>
public abstract class FSM : Behaviour, IFSM
{
    protected List<IState>? _states;
    protected Stack<IState> _stack = new();
    protected IState? _previousState;
    protected IState? _currentState;
    protected bool _isActive = true;
    protected bool _initialized;
    protected int _initalState = -1;

    // the state whose onEnter ran last and whose onExit has not run yet
    private IState? _enteredState;

    /// <summary>Whether the machine runs: updates its state and accepts push, pop and switch.</summary>
    public bool active
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>The state that receives updates.</summary>
    public IState? activeState => _currentState;

    public GameObject gameObject => GameObject;

    public T? getComponent<T>() where T : class => GetComponent<T>();

    /// <summary>Fills <c>_states</c>; every machine must override it.</summary>
    protected virtual void onInitialize() =>
        throw new InvalidOperationException("[FSM::onInitialize] onInitialize method MUST BE overrided!");

    protected override void Start()
    {
        onInitialize();
        _isActive = true;
        _initialized = true;
        runFSM();
    }

    protected override void OnEnable()
    {
        _isActive = true;
        if (_initialized) runFSM();
    }

    protected override void OnDisable() => _isActive = false;

    protected override void Update()
    {
        if (_currentState is not null && _isActive) _currentState.onUpdate();
    }

    private void runFSM()
    {
        if (_currentState is not null)
        {
            push(_currentState.stateID);
        }
        else if (_states is { Count: > 0 })
        {
            Log.Warning("[FSM::runFSM] Initial state is not assigned. First state will be initialized automatically.");
            _currentState = _states[0];
            push(_currentState.stateID);
        }
    }

    /// <summary>Picks the state the machine enters when it runs; it is not entered or stacked here.</summary>
    public void setInitialState(int id)
    {
        requireIndex(id);
        _initalState = id;
        _currentState = requireState(id, "setInitialState");
    }

    public virtual void push(int state)
    {
        if (!_isActive)
        {
            Log.Info("FSM::push SM is not active yet!");
            return;
        }
        var next = requireState(state, "push");
        exitEntered();
        _stack.Push(next);
        _currentState = next;
        enter(next);
    }

    public virtual void pop()
    {
        if (!_isActive)
        {
            Log.Info("FSM::pop SM is not active yet!");
            return;
        }
        if (_stack.Count < 2)
        {
            Log.Warning("[FSM::runFSM] Last state of stack cannot be removed.");
            return;
        }
        _stack.Pop();
        _currentState = _stack.Peek();
        exitEntered();
        enter(_currentState);
    }

    public virtual void switchState(int state)
    {
        if (!_isActive)
        {
            Log.Info("FSM::switchState SM is not active yet!");
            return;
        }
        if (_states is null)
        {
            Log.Info("FSM::changeState States is not initialized yet.");
            return;
        }
        var next = requireState(state, "switchState");
        if (_currentState is not null)
        {
            exitEntered();
            if (_stack.Count > 0) _stack.Pop();
        }
        _stack.Push(next);
        _currentState = next;
        enter(next);
    }

    public virtual void addState(IState state) => (_states ??= new List<IState>()).Add(state);

    public virtual void addStates(List<IState> states) => (_states ??= new List<IState>()).AddRange(states);

    public virtual void removeState(IState state) => _states?.Remove(state);

    public virtual void removeStates(int index, int count) => _states?.RemoveRange(index, count);

    /// <summary>Leaves the current state and enters the initial one (state 0 when none was chosen); the stack stays.</summary>
    public virtual void restart()
    {
        int id = _initalState == -1 ? 0 : _initalState;
        requireIndex(id);
        var initial = requireState(id, "restart");
        exitEntered();
        _initalState = id;
        _currentState = initial;
        enter(initial);
    }

    private IState? bringState(int id)
    {
        if (_states is null) return null;
        foreach (var s in _states)
            if (s.stateID == id) return s;
        return null;
    }

    // an id no state carries is the caller's mistake: refuse it before anything changes
    private IState requireState(int id, string operation) =>
        bringState(id) ?? throw new KeyNotFoundException($"[FSM::{operation}] No state has the id {id}.");

    private void requireIndex(int id)
    {
        int count = _states?.Count ?? 0;
        if (id < 0 || id >= count)
            throw new IndexOutOfRangeException(string.Format("[FSM:setInitialState] Out of index array! List count: {0} Current Index: {1}", count, id));
    }

    private void enter(IState state)
    {
        _enteredState = state;
        state.onEnter();
    }

    private void exitEntered()
    {
        var left = _enteredState;
        _enteredState = null;
        left?.onExit();
    }
}
