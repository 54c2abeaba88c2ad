/*
 * Signals a music volume change, passing the given int on without a range check.
 */
namespace VelmoLib.GenericEvents;

public class MusicVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "MusicVolumeChanged";

    public MusicVolumeChanged(int musicVolume) : base(EventName, musicVolume) { }
}
