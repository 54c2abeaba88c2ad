/*
 * Signals a leaderboard being shown; the payload 0 does not identify which.
 */
namespace VelmoLib.SocialEvents;

public class ShowingLeaderboard : VelmoLib.Event<int>
{
    public const string EventName = "ShowingLeaderboard";

    public ShowingLeaderboard() : base(EventName, 0) { }
}
