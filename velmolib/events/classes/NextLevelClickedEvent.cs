namespace VelmoLib.GenericEvents;

public class NextLevelClickedEvent : VelmoLib.Event<int>
{
    public const string EventName = "NextLevelClickedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public NextLevelClickedEvent() : base(EventName, 0) { }
}
