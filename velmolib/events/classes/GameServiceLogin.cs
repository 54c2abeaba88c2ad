namespace VelmoLib.SocialEvents;

public class GameServiceLogin : VelmoLib.Event<bool>
{
    public const string EventName = "GameServiceLogin";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<bool> Key = new(EventName);

    public GameServiceLogin(bool success) : base(EventName, success) { }
}
