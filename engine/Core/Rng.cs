using System.Numerics;

namespace Engine;

/// <summary>The one random source of the run; seed it (--seed) to make a run repeatable.</summary>
public static class Rng
{
    /// <summary>The seed of a run that sets none.</summary>
    public const int DefaultSeed = 12345;

    private static System.Random _random = new(DefaultSeed);

    public static int Seed { get; private set; } = DefaultSeed;

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max) (max excluded; returns min when max &lt;= min).</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static double NextDouble() => _random.NextDouble();

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Quaternion RotationUniform
    {
        get
        {
            // Shoemake's uniform random rotation
            double u1 = _random.NextDouble(), u2 = _random.NextDouble() * 2 * Math.PI, u3 = _random.NextDouble() * 2 * Math.PI;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }
}
