using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>Random picks drawn from the run's one random source.</summary>
public static class RandomExtensions
{
    /// <summary>A uniformly random element; the list must not be empty.</summary>
    public static T getRandomElement<T>(this IReadOnlyList<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>A uniformly random element of an array; the array must not be empty.</summary>
    public static T getRandomElement<T>(this T[] list) => list[Rng.Range(0, list.Length)];

    /// <summary>A uniformly random element of a list; the list must not be empty.</summary>
    public static T getRandomElement<T>(this List<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>A uniformly random float between v.x and v.y, both ends included.</summary>
    public static float randomBetweenXY(this Vector2 v) => Rng.Range(v.X, v.Y);

    /// <summary>A uniformly random int between trunc(v.x) and trunc(v.y), both ends included.</summary>
    public static int randomBetweenXYInt(this Vector2 v)
    {
        int lo = (int)MathF.Truncate(v.X), hi = (int)MathF.Truncate(v.Y);
        if (hi < lo) (lo, hi) = (hi, lo);
        return Rng.Range(lo, hi + 1);
    }
}
