namespace Engine.Animation;

/// <summary>A named state playing a clip at a speed; the speed and the cycle offset may come from float parameters.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>A float parameter the speed is multiplied by (none: 1).</summary>
    public string? SpeedParameter;
    /// <summary>Share of the clip added to its normalised time.</summary>
    public float CycleOffset;
    /// <summary>A float parameter used as the cycle offset instead of <see cref="CycleOffset"/>.</summary>
    public string? CycleOffsetParameter;

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }
}
