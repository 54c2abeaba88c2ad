namespace VelmoLib.GenericEvents;

public class ScoreGainedEvent : VelmoLib.Event<float>
{
    public const string EventName = "ScoreGainedEvent";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<float> Key = new(EventName);

    public ScoreGainedEvent(float scoreGained) : base(EventName, scoreGained) { }
}
