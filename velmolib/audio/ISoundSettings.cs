namespace VelmoLib;

/// <summary>The saved settings the audio manager reads: whether sound is switched on (the game's progress record).</summary>
public interface ISoundSettings
{
    bool sound { get; }
}
