using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal at the hit (a mesh's face normal).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin along the ray.</summary>
    public float Distance;

    /// <summary>The mesh triangle hit (index into the triangle list divided by 3), or -1 for other shapes.</summary>
    public int TriangleIndex;

    /// <summary>Barycentric weights of the hit in the triangle's three vertices (zero for other shapes).</summary>
    public Vector3 BarycentricCoordinate;

    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"Hit {Collider?.Name} at {Point} (distance {Distance}, triangle {TriangleIndex})";
}
