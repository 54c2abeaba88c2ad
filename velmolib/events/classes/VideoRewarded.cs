/*
 * Signals a video ad's reward; the payload 0 carries no reward amount.
 */
namespace VelmoLib.AdEvents;

public class VideoRewarded : VelmoLib.Event<int>
{
    public const string EventName = "VideoRewarded";

    public VideoRewarded() : base(EventName, 0) { }
}
