/*
 * Signals a combo gain without its size: the payload is constantly 0.
 */
namespace VelmoLib.GenericEvents;

public class ComboGainedEvent : VelmoLib.Event<int>
{
    public const string EventName = "ComboGainedEvent";

    public ComboGainedEvent() : base(EventName, 0) { }
}
