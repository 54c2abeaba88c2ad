/*
 * Signals an application leave from a video ad, with constant payload 0.
 */
namespace VelmoLib.AdEvents;

public class VideoApplicationLeave : VelmoLib.Event<int>
{
    public const string EventName = "VideoApplicationLeave";

    public VideoApplicationLeave() : base(EventName, 0) { }
}
