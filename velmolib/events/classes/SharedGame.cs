/*
 * Signals that the game was shared; the payload is a constant 0.
 */
namespace VelmoLib.SocialEvents;

public class SharedGame : VelmoLib.Event<int>
{
    public const string EventName = "SharedGame";

    public SharedGame() : base(EventName, 0) { }
}
