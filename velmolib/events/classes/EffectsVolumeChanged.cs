/*
 * Signals an effects volume change, passing the given int on without a range check.
 */
namespace VelmoLib.GenericEvents;

public class EffectsVolumeChanged : VelmoLib.Event<int>
{
    public const string EventName = "EffectsVolumeChanged";

    public EffectsVolumeChanged(int effectsVolume) : base(EventName, effectsVolume) { }
}
