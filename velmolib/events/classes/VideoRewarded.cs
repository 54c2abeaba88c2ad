namespace VelmoLib.AdEvents;

public class VideoRewarded : VelmoLib.Event<int>
{
    public const string EventName = "VideoRewarded";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public VideoRewarded() : base(EventName, 0) { }
}
