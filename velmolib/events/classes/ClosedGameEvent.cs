/*
 * Signals the game closing; the name alone informs, the payload is 0.
 */
namespace VelmoLib.GenericEvents;

public class ClosedGameEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedGameEvent";

    public ClosedGameEvent() : base(EventName, 0) { }
}
