/*
 * Signals an interstitial ad opening; its payload is a constant 0.
 */
namespace VelmoLib.AdEvents;

public class InterstitialOpen : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialOpen";

    public InterstitialOpen() : base(EventName, 0) { }
}
