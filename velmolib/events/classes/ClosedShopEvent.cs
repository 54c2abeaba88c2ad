namespace VelmoLib.GenericEvents;

public class ClosedShopEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedShopEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ClosedShopEvent() : base(EventName, 0) { }
}
