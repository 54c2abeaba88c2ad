/*
 * Signals a completed stage; the int payload is the caller's level value.
 */
namespace VelmoLib.GenericEvents;

public class StageCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "StageCompleteEvent";

    public StageCompleteEvent(int level) : base(EventName, level) { }
}
