namespace VelmoLib.GenericEvents;

public class LevelCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "LevelCompleteEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public LevelCompleteEvent(int level) : base(EventName, level) { }
}
