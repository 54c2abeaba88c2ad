/*
 * Works out the sphere's world centre and radius from the transform on every read, so bounds,
 * world shape and ray test share one source and nothing here needs refreshing after a move.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            // Abs keeps a mirrored axis from shrinking the result: scale (1, -3, 2) with Radius
            // 0.5 gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override ColliderShape WorldShape => ColliderShape.Sphere(WorldCenter, WorldRadius);

    internal override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        // The quadratic drops its leading term, so the direction must have unit length. From (0,
        // 0, -2) along +Z at a 0.5 sphere on the origin: b = -2, cc = 3.75, disc = 0.25, t = 1.5.
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        if (cc < 0f) return false; // starts inside
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        // With inside starts already rejected, a negative t means the sphere lies behind the
        // origin.
        if (t < 0f || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = ray.GetPoint(t);
        hit.Normal = Vector3.Normalize(hit.Point - c);
        hit.TriangleIndex = -1;
        return true;
    }
}
