/*
 * Signals a video ad's completion; a reward has its own event, VideoRewarded.
 */
namespace VelmoLib.AdEvents;

public class VideoCompleted : VelmoLib.Event<int>
{
    public const string EventName = "VideoCompleted";

    public VideoCompleted() : base(EventName, 0) { }
}
