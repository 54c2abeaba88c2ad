namespace VelmoLib.GenericEvents;

public class PlayerRespawnEvent : VelmoLib.Event<int>
{
    public const string EventName = "PlayerRespawnEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public PlayerRespawnEvent(int level) : base(EventName, level) { }
}
