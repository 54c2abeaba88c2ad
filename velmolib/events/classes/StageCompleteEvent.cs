namespace VelmoLib.GenericEvents;

public class StageCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "StageCompleteEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public StageCompleteEvent(int level) : base(EventName, level) { }
}
