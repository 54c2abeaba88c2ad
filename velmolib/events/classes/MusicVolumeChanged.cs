namespace VelmoLib.GenericEvents;

public class MusicVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "MusicVolumeChanged";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public MusicVolumeChanged(int musicVolume) : base(EventName, musicVolume) { }
}
