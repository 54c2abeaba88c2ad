using Engine;

namespace VelmoLib;

/// <summary>One played feedback, kept for the debug display: its kind, when it was played (game time), how long it shows and in which colour.</summary>
public sealed class HapticFeedbackData
{
    public HapticFeedbackType type;
    public float startTime;
    public float lifeTime;
    public Color color;

    public HapticFeedbackData(HapticFeedbackType type)
    {
        this.type = type;
        startTime = Time.GameTime;
        (lifeTime, color) = type switch
        {
            HapticFeedbackType.FeedbackLight => (0.25f, Color.Green),
            HapticFeedbackType.FeedbackMedium => (0.35f, Color.Yellow),
            HapticFeedbackType.FeedbackHeavy => (0.45f, Color.Red),
            _ => (1f, Color.White),
        };
    }

    /// <summary>True once more than <see cref="lifeTime"/> seconds of game time have passed since it was played.</summary>
    public bool isComplete() => Time.GameTime - startTime > lifeTime;

    /// <summary>
    /// The record's box in the debug row: with s = 50 × the share of its lifetime gone, x = index × 100 + s,
    /// y = s, width and height 100 − 2s.
    /// </summary>
    public HapticDebugLine debug(int index)
    {
        float age = Time.GameTime - startTime;
        float s = 50f * Math.Clamp(lifeTime > 0f ? age / lifeTime : 1f, 0f, 1f);
        return new HapticDebugLine($"{type} {age:0.00}/{lifeTime:0.00} s", color, index * 100f + s, s, 100f - 2f * s);
    }
}
