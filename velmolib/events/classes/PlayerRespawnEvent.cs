/*
 * Signals the player's respawn, carrying the level number given by the caller.
 */
namespace VelmoLib.GenericEvents;

public class PlayerRespawnEvent : VelmoLib.Event<int>
{
    public const string EventName = "PlayerRespawnEvent";

    public PlayerRespawnEvent(int level) : base(EventName, level) { }
}
