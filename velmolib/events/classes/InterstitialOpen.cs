namespace VelmoLib.AdEvents;

public class InterstitialOpen : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialOpen";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public InterstitialOpen() : base(EventName, 0) { }
}
