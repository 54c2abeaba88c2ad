namespace VelmoLib.GenericEvents;

public class LoadCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "LoadCompleteEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public LoadCompleteEvent() : base(EventName, 0) { }
}
