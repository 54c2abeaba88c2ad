/*
 * Signals a video ad ending unrewarded, the counterpart of VideoRewarded; payload 0.
 */
namespace VelmoLib.AdEvents;

public class VideoNotRewarded : VelmoLib.Event<int>
{
    public const string EventName = "VideoNotRewarded";

    public VideoNotRewarded() : base(EventName, 0) { }
}
