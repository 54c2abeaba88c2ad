/*
 * Reports a game service login attempt; the bool payload tells its success.
 */
namespace VelmoLib.SocialEvents;

public class GameServiceLogin : VelmoLib.Event<bool>
{
    public const string EventName = "GameServiceLogin";

    public GameServiceLogin(bool success) : base(EventName, success) { }
}
