using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>Slab test; distance along the ray to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        if (!RaySlabs(ray.Origin, ray.Direction, Min, Max, out float enter, out float exit, out _, out _) || exit < 0) return false;
        distance = MathF.Max(enter, 0f);
        return true;
    }

    /// <summary>
    /// Slab test of the line origin + t * direction (any direction length) against the box min..max: the t
    /// where it enters and leaves, and the axis of the face it enters by (-1 when it runs parallel to every
    /// axis) with the sign of that face's outward normal. False when the line misses the box.
    /// </summary>
    internal static bool RaySlabs(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max,
        out float enter, out float exit, out int axis, out float sign)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = origin[i], di = direction[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (!(oi >= lo && oi <= hi)) return false; // outside the slab (or NaN)
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (float.IsNaN(t1 + t2)) return false; // a box or line with NaN in it is never hit
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = s;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
