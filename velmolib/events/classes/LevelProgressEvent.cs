/*
 * Reports level progress as a float, passed on without clamping or scaling.
 */
namespace VelmoLib.GenericEvents;

public class LevelProgressEvent : VelmoLib.Event<float>
{
    public const string EventName = "LevelProgressEvent";

    public LevelProgressEvent(float percent) : base(EventName, percent) { }
}
