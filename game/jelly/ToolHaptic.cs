using Engine;
using VelmoLib;

/// <summary>
/// A tool's vibration rhythm: one feedback when pressing starts, then the loop feedback every
/// <see cref="_hapticInterval"/> seconds while the press goes on.
/// </summary>
public sealed class ToolHaptic
{
    /// <summary>Played when pressing starts.</summary>
    public HapticFeedbackType _selectFeedback;
    /// <summary>Played again and again while pressing.</summary>
    public HapticFeedbackType _loopFeedback;
    /// <summary>Seconds between two loop feedbacks.</summary>
    public float _hapticInterval;
    /// <summary>Seconds until the next loop feedback.</summary>
    public float _cooldown;

    /// <summary>One frame of pressing: the loop feedback once the cool-down has run out.</summary>
    public void update()
    {
        _cooldown -= Time.DeltaTime;
        if (_cooldown <= 0f) feedback(false);
    }

    public void feedback(bool selection)
    {
        HapticManager.instance?.feedback(selection ? _selectFeedback : _loopFeedback);
        _cooldown = _hapticInterval;
    }
}
