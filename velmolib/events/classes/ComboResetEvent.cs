namespace VelmoLib.GenericEvents;

public class ComboResetEvent : VelmoLib.Event<int>
{
    public const string EventName = "ComboResetEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public ComboResetEvent(int lastComboCount) : base(EventName, lastComboCount) { }
}
