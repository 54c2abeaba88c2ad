using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored: alpha has keys of its own).</summary>
public struct GradientColorKey
{
    [JsonPropertyName("color")] public Color Color;
    [JsonPropertyName("time")] public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    public override readonly string ToString() => $"({Time}: {Color})";
}
