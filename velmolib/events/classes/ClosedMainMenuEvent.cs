/*
 * Signals the main menu closing; the int payload is a constant 0.
 */
namespace VelmoLib.GenericEvents;

public class ClosedMainMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "ClosedMainMenuEvent";

    public ClosedMainMenuEvent() : base(EventName, 0) { }
}
