/*
 * Signals a master volume change, passing the given int on without a range check.
 */
namespace VelmoLib.GenericEvents;

public class MasterVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "MasterVolumeChanged";

    public MasterVolumeChanged(int masterVolume) : base(EventName, masterVolume) { }
}
