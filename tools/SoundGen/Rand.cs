namespace SoundGen;

/// <summary>Small deterministic random source (xorshift64*), so every run writes the same files.</summary>
public sealed class Rand
{
    private ulong _state;

    public Rand(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next01() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Noise() => Next01() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next01();
}
