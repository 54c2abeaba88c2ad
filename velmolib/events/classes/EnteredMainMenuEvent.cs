namespace VelmoLib.GenericEvents;

public class EnteredMainMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "EnteredMainMenuEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public EnteredMainMenuEvent() : base(EventName, 0) { }
}
