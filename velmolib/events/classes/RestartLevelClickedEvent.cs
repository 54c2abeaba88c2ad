/*
 * Signals a restart click; the payload is 0, not a level number.
 */
namespace VelmoLib.GenericEvents;

public class RestartLevelClickedEvent : VelmoLib.Event<int>
{
    public const string EventName = "RestartLevelClickedEvent";

    public RestartLevelClickedEvent() : base(EventName, 0) { }
}
