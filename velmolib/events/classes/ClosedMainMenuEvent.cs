namespace VelmoLib.GenericEvents;

public class ClosedMainMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedMainMenuEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ClosedMainMenuEvent() : base(EventName, 0) { }
}
