namespace VelmoLib;

/// <summary>Keys of the sound-effect tables. The library declares none: a game's tables pick plain integers.</summary>
public enum SoundFX
{
}
