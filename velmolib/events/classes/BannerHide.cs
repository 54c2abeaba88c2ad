namespace VelmoLib.AdEvents;

public class BannerHide : VelmoLib.Event<int>
{
    public const string EventName = "BannerHide";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public BannerHide() : base(EventName, 0) { }
}
