namespace VelmoLib.GenericEvents;

public class ComboGainedEvent : VelmoLib.Event<int>
{
    public const string EventName = "ComboGainedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ComboGainedEvent() : base(EventName, 0) { }
}
