namespace VelmoLib.GenericEvents;

public class RestartLevelClickedEvent : VelmoLib.Event<int>
{
    public const string EventName = "RestartLevelClickedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public RestartLevelClickedEvent() : base(EventName, 0) { }
}
