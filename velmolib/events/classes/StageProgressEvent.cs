namespace VelmoLib.GenericEvents;

public class StageProgressEvent : VelmoLib.Event<float>
{
    public const string EventName = "StageProgressEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<float> Key = new(EventName);

    public StageProgressEvent(float percent) : base(EventName, percent) { }
}
