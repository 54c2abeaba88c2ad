/*
 * Signals an interstitial ad closing; its payload is a constant 0.
 */
namespace VelmoLib.AdEvents;

public class InterstitialClose : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialClose";

    public InterstitialClose() : base(EventName, 0) { }
}
