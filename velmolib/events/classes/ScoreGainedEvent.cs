/*
 * Signals a score gain, carrying the caller's amount as a float payload.
 */
namespace VelmoLib.GenericEvents;

public class ScoreGainedEvent : VelmoLib.Event<float>
{
    public const string EventName = "ScoreGainedEvent";

    public ScoreGainedEvent(float scoreGained) : base(EventName, scoreGained) { }
}
