namespace VelmoLib.AdEvents;

public class InterstitialClose : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialClose";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public InterstitialClose() : base(EventName, 0) { }
}
