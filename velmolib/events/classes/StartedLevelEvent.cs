namespace VelmoLib.GenericEvents;

public class StartedLevelEvent : VelmoLib.Event<int>
{
    public const string EventName = "StartedLevelEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public StartedLevelEvent(int level) : base(EventName, level) { }
}
