/*
 * Signals entry to the main menu; the payload is a constant 0.
 */
namespace VelmoLib.GenericEvents;

public class EnteredMainMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "EnteredMainMenuEvent";

    public EnteredMainMenuEvent() : base(EventName, 0) { }
}
