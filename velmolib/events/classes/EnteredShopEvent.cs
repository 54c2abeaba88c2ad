namespace VelmoLib.GenericEvents;

public class EnteredShopEvent : VelmoLib.Event<int>
{
    public const string EventName = "EnteredShopEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public EnteredShopEvent() : base(EventName, 0) { }
}
