namespace VelmoLib.GenericEvents;

public class LevelProgressEvent : VelmoLib.Event<float>
{
    public const string EventName = "LevelProgressEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<float> Key = new(EventName);

    public LevelProgressEvent(float percent) : base(EventName, percent) { }
}
