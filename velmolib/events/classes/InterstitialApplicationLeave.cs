namespace VelmoLib.AdEvents;

public class InterstitialApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "InterstitialApplicationLeave";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public InterstitialApplicationLeave() : base(EventName, 0) { }
}
