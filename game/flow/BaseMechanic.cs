using Engine;
using VelmoLib;

/// <summary>
/// The contract between a mechanic and the level sequence: it is initialised per level, activated and
/// deactivated by the sequencer, says once per activation that its goal is reached, and rates the result.
/// </summary>
public abstract class BaseMechanic : Behaviour
{
    protected MechanicState _currentState = MechanicState.DEACTIVE;
    public GameMechanics _mechanic;

    /// <summary>Set once the goal is reached and the player may move on; cleared on activation and init.</summary>
    public bool readyToComplete;

    public MechanicState currentState => _currentState;

    public GameMechanics mechanic => _mechanic;

    /// <summary>Whether the mechanic plays in the level it was last initialised for (a bonus step plays in some levels only).</summary>
    public virtual bool playsThisLevel => true;

    public virtual void init(LevelDataSO levelData)
    {
        setActive(false);
        readyToComplete = false;
    }

    /// <summary>
    /// Told which level comes next while the current one is finished (its card is up): the heavy parts of
    /// <see cref="init"/> that follow from the level data alone may be made ahead here, off the frame, for
    /// <see cref="init"/> to take over. Nothing that draws from the random source or shows may happen here.
    /// </summary>
    public virtual void prepare(LevelDataSO levelData)
    {
    }

    public virtual void setActive(bool active)
    {
        _currentState = active ? MechanicState.ACTIVE : MechanicState.DEACTIVE;
        if (active) readyToComplete = false;
    }

    /// <summary>The quality of the finished mechanic, 1 meaning perfect.</summary>
    public virtual float calculateSuccessRatio() => 1f;

    /// <summary>Announces once per activation that the goal is reached.</summary>
    protected void dispatchReady()
    {
        if (readyToComplete) return;
        this.dispatchEvent(Events.MECHANIC_READY_TO_COMPLETE, _mechanic, false);
        readyToComplete = true;
    }

    /// <summary>Completes the mechanic without waiting for the player.</summary>
    protected void dispatchComplete() =>
        this.dispatchEvent(Events.GAME_MECHANIC_COMPLETE, _mechanic, false);
}
