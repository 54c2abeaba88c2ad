namespace VelmoLib;

/// <summary>The saved setting the haptic manager reads: whether the player switched haptics off (the game's progress record).</summary>
public interface IHapticSettings
{
    bool disableHaptic { get; }
}
