using System.Text.Json.Serialization;

namespace Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    [JsonPropertyName("alpha")] public float Alpha;
    [JsonPropertyName("time")] public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    public override readonly string ToString() => $"({Time}: {Alpha})";
}
