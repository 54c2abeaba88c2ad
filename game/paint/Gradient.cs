/*
 * Blends linearly between neighbouring colour keys; Evaluate walks them in array order without
 * sorting, so they must come in ascending time.
 */
using Engine;

// Bridge until the engine's colour ramps are merged in: the same members the game uses (Evaluate, the
// key lists). Removed when Engine.Gradient arrives.
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys;
    public GradientAlphaKey[] AlphaKeys;

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // The arrays are kept, not copied: a caller's later change to an element shows in
        // Evaluate.
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float t)
    {
        // NaN is replaced first because Clamp would pass it through.
        t = Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
        if (ColorKeys.Length == 0) return Color.White;
        if (t <= ColorKeys[0].Time) return ColorKeys[0].Color;
        for (int i = 1; i < ColorKeys.Length; i++)
        {
            if (t >= ColorKeys[i].Time) continue;
            var a = ColorKeys[i - 1];
            var b = ColorKeys[i];
            float span = b.Time - a.Time;
            // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4, a quarter of the way to b.
            return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
        }
        return ColorKeys[^1].Color;
    }
}

public struct GradientColorKey
{
    public Color Color;
    /// <summary>
    /// Evaluate stops at 1, so a later key is never reached but still tints the blend before it.
    /// </summary>
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}
