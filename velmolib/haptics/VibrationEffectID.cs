namespace VelmoLib;

/// <summary>Android's predefined vibration effect ids.</summary>
public enum VibrationEffectID
{
    DefaultAmplitude = -1,
    EffectClick = 0,
    EffectDoubleClick = 1,
    EffectTick = 2,
    EffectHeavyClick = 5,
}
