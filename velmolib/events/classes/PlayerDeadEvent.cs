namespace VelmoLib.GenericEvents;

public class PlayerDeadEvent : VelmoLib.Event<int>
{
    public const string EventName = "PlayerDeadEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public PlayerDeadEvent(int level) : base(EventName, level) { }
}
