namespace VelmoLib.AdEvents;

public class VideoOpen : VelmoLib.Event<int>
{
    public const string EventName = "VideoOpen";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public VideoOpen() : base(EventName, 0) { }
}
