/*
 * Signals an application leave from an interstitial ad, with constant payload 0.
 */
namespace VelmoLib.AdEvents;

public class InterstitialApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialApplicationLeave";

    public InterstitialApplicationLeave() : base(EventName, 0) { }
}
