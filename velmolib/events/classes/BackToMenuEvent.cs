namespace VelmoLib.GenericEvents;

public class BackToMenuEvent : VelmoLib.Event<int>
{
    public const string EventName = "BackToMenuEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public BackToMenuEvent() : base(EventName, 0) { }
}
