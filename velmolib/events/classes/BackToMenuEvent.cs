/*
 * Signals a return to the menu; the int payload is a constant 0.
 */
namespace VelmoLib.GenericEvents;

public class BackToMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "BackToMenuEvent";

    public BackToMenuEvent() : base(EventName, 0) { }
}
