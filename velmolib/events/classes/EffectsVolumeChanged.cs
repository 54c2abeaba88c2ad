namespace VelmoLib.GenericEvents;

public class EffectsVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "EffectsVolumeChanged";

    /// <summary>The key to listen to this event with.</summary>
    public static readonly VelmoLib.EventKey<int> Key = new(EventName);

    public EffectsVolumeChanged(int effectsVolume) : base(EventName, effectsVolume) { }
}
