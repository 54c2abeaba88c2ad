namespace VelmoLib.AdEvents;

public class BannerApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "BannerApplicationLeave";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public BannerApplicationLeave() : base(EventName, 0) { }
}
