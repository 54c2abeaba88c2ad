/*
 * Signals a combo reset, carrying the caller's last combo count as payload.
 */
namespace VelmoLib.GenericEvents;

public class ComboResetEvent : VelmoLib.Event<int>
{
    public const string EventName = "ComboResetEvent";

    public ComboResetEvent(int lastComboCount) : base(EventName, lastComboCount) { }
}
