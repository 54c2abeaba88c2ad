using System.Text.Json.Serialization;

namespace Engine.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle (seconds from its start).</summary>
public struct ParticleBurst
{
    [JsonPropertyName("time")] public float Time;
    [JsonPropertyName("count")] public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    public override readonly string ToString() => $"{Count} at {Time}s";
}
