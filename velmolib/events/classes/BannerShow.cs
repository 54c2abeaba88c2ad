/*
 * Signals a banner ad being shown; its payload is a constant 0.
 */
namespace VelmoLib.AdEvents;

public class BannerShow : VelmoLib.Event<int>
{
    public const string EventName = "BannerShow";

    public BannerShow() : base(EventName, 0) { }
}
