namespace VelmoLib.AdEvents;

public class BannerShow : VelmoLib.Event<int>
{
    public const string EventName = "BannerShow";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public BannerShow() : base(EventName, 0) { }
}
