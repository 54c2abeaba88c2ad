/*
 * Signals a banner ad being hidden; its payload is a constant 0.
 */
namespace VelmoLib.AdEvents;

public class BannerHide : VelmoLib.Event<int>
{
    public const string EventName = "BannerHide";

    public BannerHide() : base(EventName, 0) { }
}
