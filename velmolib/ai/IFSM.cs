using Engine;

namespace VelmoLib.AI;

/// <summary>A stack-based state machine: states are pushed, popped and switched by id.</summary>
public interface IFSM
{
    void push(int state);

    void pop();

    void switchState(int state);

    void addState(IState state);

    void addStates(List<IState> states);

    void removeState(IState state);

    void removeStates(int index, int count);

    void restart();

    GameObject gameObject { get; }

    T? getComponent<T>() where T : class;
}
