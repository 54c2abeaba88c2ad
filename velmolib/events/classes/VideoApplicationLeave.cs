namespace VelmoLib.AdEvents;

public class VideoApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "VideoApplicationLeave";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public VideoApplicationLeave() : base(EventName, 0) { }
}
