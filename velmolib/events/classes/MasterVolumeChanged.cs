namespace VelmoLib.GenericEvents;

public class MasterVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "MasterVolumeChanged";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public MasterVolumeChanged(int masterVolume) : base(EventName, masterVolume) { }
}
