/*
 * Reports stage progress as a float, passed on without clamping or scaling.
 */
namespace VelmoLib.GenericEvents;

public class StageProgressEvent : VelmoLib.Event<float>
{
    public const string EventName = "StageProgressEvent";

    public StageProgressEvent(float percent) : base(EventName, percent) { }
}
