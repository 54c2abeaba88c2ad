/*
 * Signals a completed level, with the caller's level number as payload.
 */
namespace VelmoLib.GenericEvents;

public class LevelCompleteEvent : VelmoLib.Event<int>
{
    public const string EventName = "LevelCompleteEvent";

    public LevelCompleteEvent(int level) : base(EventName, level) { }
}
