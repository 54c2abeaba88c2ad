/*
 * Signals achievements being shown; the int payload is a constant 0.
 */
namespace VelmoLib.SocialEvents;

public class ShowingAchievements : VelmoLib.Event<int>
{
    public const string EventName = "ShowingAchievements";

    public ShowingAchievements() : base(EventName, 0) { }
}
