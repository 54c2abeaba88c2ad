/*
 * Signals that a level has loaded, carrying its number as payload.
 */
namespace VelmoLib.GenericEvents;

public class LoadedLevelEvent : VelmoLib.Event<int>
{
    public const string EventName = "LoadedLevelEvent";

    public LoadedLevelEvent(int level) : base(EventName, level) { }
}
