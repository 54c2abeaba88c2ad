namespace VelmoLib.AI;

/// <summary>One state of a machine: entered, left and updated by its <see cref="IFSM"/>, found by its id.</summary>
public interface IState
{
    void onEnter();

    void onExit();

    void onUpdate();

    int stateID { get; }
}
