namespace VelmoLib.GenericEvents;

public class ClosedGameEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedGameEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ClosedGameEvent() : base(EventName, 0) { }
}
