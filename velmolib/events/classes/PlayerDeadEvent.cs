/*
 * Signals the player's death, carrying the level number given by the caller.
 */
namespace VelmoLib.GenericEvents;

public class PlayerDeadEvent : VelmoLib.Event<int>
{
    public const string EventName = "PlayerDeadEvent";

    public PlayerDeadEvent(int level) : base(EventName, level) { }
}
