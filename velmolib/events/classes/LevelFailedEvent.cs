namespace VelmoLib.GenericEvents;

public class LevelFailedEvent : VelmoLib.Event<int>
{
    public const string EventName = "LevelFailedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public LevelFailedEvent(int level) : base(EventName, level) { }
}
