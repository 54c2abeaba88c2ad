namespace VelmoLib.SocialEvents;

public class ShowingAchievements : VelmoLib.Event<int>
{
    public const string EventName = "ShowingAchievements";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ShowingAchievements() : base(EventName, 0) { }
}
