/*
 * Signals a next-level click; the payload is 0, not a level number.
 */
namespace VelmoLib.GenericEvents;

public class NextLevelClickedEvent : VelmoLib.Event<int>
{
    public const string EventName = "NextLevelClickedEvent";

    public NextLevelClickedEvent() : base(EventName, 0) { }
}
