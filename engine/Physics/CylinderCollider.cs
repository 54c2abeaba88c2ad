using System.Numerics;

namespace Engine;

/// <summary>
/// An upright cylinder around a local centre (axis along the object's y): radius and height, turned and
/// scaled with the object (the radius with the larger of the x and z scales). Rays hit its exact surface;
/// for trigger contacts it counts as the box around it.
/// </summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 1f;

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, s.Z);
        }
    }

    public float WorldHeight => Height * MathF.Abs(Transform.LossyScale.Y);

    private Vector3 LocalBoxSize => new(2f * Radius, Height, 2f * Radius);

    public override Bounds Bounds => MeshRenderer.TransformBounds(new Bounds(Center, LocalBoxSize), Transform.LocalToWorldMatrix);

    internal override ColliderShape WorldShape => ColliderShape.Box(Transform, Center, LocalBoxSize);

    internal override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float r = WorldRadius, h = WorldHeight * 0.5f;
        if (!(r > 0f) || !(h > 0f)) return false;
        // in the cylinder's own unscaled frame: centre at the origin, axis along y
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var o = Vector3.Transform(ray.Origin - Transform.TransformPoint(Center), inv);
        var d = Vector3.Transform(ray.Direction, inv);
        if (o.X * o.X + o.Z * o.Z <= r * r && MathF.Abs(o.Y) <= h) return false; // starts inside

        float best = float.PositiveInfinity;
        Vector3 normal = default;
        // the side
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && MathF.Abs(o.Y + t * d.Y) <= h)
                {
                    best = t;
                    var p = o + t * d;
                    normal = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
                }
            }
        }
        // the caps
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (float capY in stackalloc float[] { h, -h })
            {
                float t = (capY - o.Y) / d.Y;
                if (t < 0f || t >= best) continue;
                var p = o + t * d;
                if (p.X * p.X + p.Z * p.Z > r * r) continue;
                best = t;
                normal = new Vector3(0f, MathF.Sign(capY), 0f);
            }
        }
        if (!(best <= maxDistance)) return false;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        hit.Normal = Vector3.Normalize(Vector3.Transform(normal, rot));
        hit.TriangleIndex = -1;
        return true;
    }
}
