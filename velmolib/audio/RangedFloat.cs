using Engine;

namespace VelmoLib;

/// <summary>A float range; <see cref="random"/> draws uniformly between both ends, both included.</summary>
[Serializable]
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    public readonly float random => Rng.Range(minValue, maxValue);

    public static implicit operator RangedFloat(float value) => new(value, value);

    public override readonly string ToString() => $"({minValue}, {maxValue})";
}
