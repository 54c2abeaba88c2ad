namespace VelmoLib.AdEvents;

public class VideoCompleted : VelmoLib.Event<int>
{
    public const string EventName = "VideoCompleted";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public VideoCompleted() : base(EventName, 0) { }
}
