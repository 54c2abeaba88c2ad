/*
 * Signals entry to the shop; the payload is a constant 0.
 */
namespace VelmoLib.GenericEvents;

public class EnteredShopEvent : VelmoLib.Event<int>
{
    public const string EventName = "EnteredShopEvent";

    public EnteredShopEvent() : base(EventName, 0) { }
}
