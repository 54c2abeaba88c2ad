/*
 * Holds a read-only snapshot of a collider's volume in world space, which does not follow later
 * moves of the transform. Collider.ClosestPoint asks it for a nearest point, and PhysicsWorld.Step
 * passes two snapshots to Overlap to decide trigger contacts. Overlap compares radii for two
 * spheres, measures from the box's ClosestPoint for a sphere and a box, and leaves two boxes to
 * BoxBox. Shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Engine;

/// <summary>A collider's volume in world space for overlap tests: a sphere or an oriented box.</summary>
internal readonly struct ColliderShape
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;
    public readonly float Radius;

    private ColliderShape(bool sphere, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float radius)
    {
        IsSphere = sphere;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
        Half = half;
        Radius = radius;
    }

    public static ColliderShape Sphere(Vector3 center, float radius) =>
        new(true, center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(radius), radius);

    /// <summary>A box given by its local centre and size on a transform (rotation and lossy scale).</summary>
    public static ColliderShape Box(Transform t, Vector3 localCenter, Vector3 localSize)
    {
        var rot = t.Rotation;
        var scale = t.LossyScale;
        // Abs keeps the extents non-negative under a mirrored scale (size 2 at scale -3 gives 3);
        // ClosestPoint needs this, as Math.Clamp throws when its minimum exceeds its maximum.
        var half = Vector3.Abs(localSize * 0.5f * scale);
        return new ColliderShape(false, t.TransformPoint(localCenter),
            Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), half, 0f);
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsSphere)
        {
            var d = p - Center;
            float l = d.Length();
            return l <= Radius ? p : Center + d / l * Radius;
        }
        var v = p - Center;
        // Projects the offset on each axis and limits it to the box, which relies on perpendicular
        // unit axes: with Half.X 1, a projection of 3 becomes 1, while one of 0.4 stays.
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(v, AxisX), -Half.X, Half.X)
            + AxisY * Math.Clamp(Vector3.Dot(v, AxisY), -Half.Y, Half.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(v, AxisZ), -Half.Z, Half.Z);
    }

    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return Vector3.DistanceSquared(b.ClosestPoint(a.Center), a.Center) <= a.Radius * a.Radius;
        if (b.IsSphere) return Vector3.DistanceSquared(a.ClosestPoint(b.Center), b.Center) <= b.Radius * b.Radius;
        return BoxBox(a, b);
    }

    // separating axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[] { b.AxisX, b.AxisY, b.AxisZ };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(aa[i], ba[j]);
                // Parallel edges give a cross product near zero, with no direction to normalise;
                // it is skipped, so n counts only the filled axes.
                if (c.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(c);
            }
        var d = b.Center - a.Center;
        for (int k = 0; k < n; k++)
        {
            var ax = axes[k];
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, ax)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, ax)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, ax));
            // One axis with a gap proves the boxes apart: aligned unit cubes 1.2 apart give 1.2 >
            // 0.5 + 0.5.
            if (MathF.Abs(Vector3.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }
}
