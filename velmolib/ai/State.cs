namespace VelmoLib.AI;

/// <summary>
/// Base of a machine's states. The hooks do nothing here; a derived state overrides the ones it needs.
/// <c>_prevState</c>, <c>_nextState</c> and <c>_name</c> are for derived states; the machine does not use them.
/// </summary>
public class State : IState
{
    protected int _stateId;
    protected IFSM _owner;
    protected IState? _prevState;
    protected IState? _nextState;
    protected string _name = "";

    public State(int stateId, IFSM owner)
    {
        _stateId = stateId;
        _owner = owner;
    }

    public virtual int stateID => _stateId;

    public virtual void onEnter() { }

    public virtual void onExit() { }

    public virtual void onUpdate() { }
}
