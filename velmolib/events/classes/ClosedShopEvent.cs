/*
 * Signals the shop closing, with 0 passed as a constant payload.
 */
namespace VelmoLib.GenericEvents;

public class ClosedShopEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedShopEvent";

    public ClosedShopEvent() : base(EventName, 0) { }
}
