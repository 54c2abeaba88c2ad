/*
 * Signals an application leave from a banner ad, with constant payload 0.
 */
namespace VelmoLib.AdEvents;

public class BannerApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "BannerApplicationLeave";

    public BannerApplicationLeave() : base(EventName, 0) { }
}
