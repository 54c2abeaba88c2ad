/*
 * Signals a failed level, with the caller's level number as payload.
 */
namespace VelmoLib.GenericEvents;

public class LevelFailedEvent : VelmoLib.Event<int>
{
    public const string EventName = "LevelFailedEvent";

    public LevelFailedEvent(int level) : base(EventName, level) { }
}
