namespace VelmoLib.SocialEvents;

public class ShowingLeaderboard : VelmoLib.Event<int>
{
    public const string EventName = "ShowingLeaderboard";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ShowingLeaderboard() : base(EventName, 0) { }
}
