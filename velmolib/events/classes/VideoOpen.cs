/*
 * Signals a video ad opening; its payload is a constant 0.
 */
namespace VelmoLib.AdEvents;

public class VideoOpen : VelmoLib.Event<int>
{
    public const string EventName = "VideoOpen";

    public VideoOpen() : base(EventName, 0) { }
}
