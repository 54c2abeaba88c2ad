namespace VelmoLib.GenericEvents;

public class GoldGainedEvent : VelmoLib.Event<int>
{
    public const string EventName = "GoldGainedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public GoldGainedEvent(int goldCount) : base(EventName, goldCount) { }
}
