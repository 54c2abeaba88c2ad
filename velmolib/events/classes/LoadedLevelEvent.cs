namespace VelmoLib.GenericEvents;

public class LoadedLevelEvent : VelmoLib.Event<int>
{
    public const string EventName = "LoadedLevelEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public LoadedLevelEvent(int level) : base(EventName, level) { }
}
