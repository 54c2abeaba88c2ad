namespace VelmoLib.AdEvents;

public class VideoNotRewarded : VelmoLib.Event<int>
{
    public const string EventName = "VideoNotRewarded";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public VideoNotRewarded() : base(EventName, 0) { }
}
