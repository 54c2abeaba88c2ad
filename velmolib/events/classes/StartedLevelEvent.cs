/*
 * Signals the start of a level, carrying its number as payload.
 */
namespace VelmoLib.GenericEvents;

public class StartedLevelEvent : VelmoLib.Event<int>
{
    public const string EventName = "StartedLevelEvent";

    public StartedLevelEvent(int level) : base(EventName, level) { }
}
