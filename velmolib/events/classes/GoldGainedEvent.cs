/*
 * Signals a gold gain, passing the caller's gold count on as payload.
 */
namespace VelmoLib.GenericEvents;

public class GoldGainedEvent : VelmoLib.Event<int>
{
    public const string EventName = "GoldGainedEvent";

    public GoldGainedEvent(int goldCount) : base(EventName, goldCount) { }
}
