namespace VelmoLib.SocialEvents;

public class SharedGame : VelmoLib.Event<int>
{
    public const string EventName = "SharedGame";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public SharedGame() : base(EventName, 0) { }
}
