/*
 * Signals the end of loading; the payload is a constant 0.
 */
namespace VelmoLib.GenericEvents;

public class LoadCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "LoadCompleteEvent";

    public LoadCompleteEvent() : base(EventName, 0) { }
}
