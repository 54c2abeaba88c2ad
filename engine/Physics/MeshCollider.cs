using System.Numerics;

namespace Engine;

/// <summary>
/// Ray casts against the triangles of a mesh, read live at every cast (a mesh that changes every frame
/// is hit where it is now). Front faces only (clockwise as seen from the ray's side), unless
/// <see cref="Physics.QueriesHitBackfaces"/>. For trigger contacts the mesh counts as the oriented box
/// of its vertices' bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _boundsVersion = -1;
    private Bounds _localBounds;

    /// <summary>The mesh hit by rays. Assigning is cheap: nothing is precomputed.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _boundsVersion = -1;
        }
    }

    /// <summary>The mesh's bounds from its current vertices (recomputed when the mesh changed).</summary>
    public Bounds LocalBounds
    {
        get
        {
            var m = _mesh;
            if (m is null) return default;
            if (_boundsVersion != m.Version)
            {
                var v = m.Vertices;
                if (v.Length == 0) _localBounds = default;
                else
                {
                    Vector3 min = v[0], max = v[0];
                    for (int i = 1; i < v.Length; i++)
                    {
                        min = Vector3.Min(min, v[i]);
                        max = Vector3.Max(max, v[i]);
                    }
                    _localBounds = Bounds.FromMinMax(min, max);
                }
                _boundsVersion = m.Version;
            }
            return _localBounds;
        }
    }

    public override Bounds Bounds => _mesh is null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : MeshRenderer.TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    internal override ColliderShape WorldShape
    {
        get
        {
            var b = LocalBounds;
            return ColliderShape.Box(Transform, b.Center, b.Size);
        }
    }

    internal override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = _mesh;
        if (mesh is null || mesh.Triangles.Length == 0) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);

        // quick reject against the bounds of the vertices (grown a little for flat meshes); a ray from
        // inside them passes, as the slab test counts that as a hit at distance 0
        var lb = LocalBounds;
        lb.Expand(1e-4f);
        if (!lb.IntersectRay(new Ray(o, d), out _)) return false;

        bool backfaces = Physics.QueriesHitBackfaces;
        bool mirrored = Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        float best = maxDistance;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var e1 = v[tris[i + 1]] - a;
            var e2 = v[tris[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // det > 0: the ray meets the triangle's front (clockwise) side
            if (mirrored) det = -det;
            if (backfaces ? MathF.Abs(det) < 1e-12f : det < 1e-12f) continue;
            if (mirrored) det = -det;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t >= best) continue;
            best = t;
            bestTri = i / 3;
            bu = u;
            bv = w;
        }
        if (bestTri < 0) return false;
        int k = bestTri * 3;
        var n = Vector3.Cross(v[tris[k + 1]] - v[tris[k]], v[tris[k + 2]] - v[tris[k]]);
        var wn = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        if (mirrored) wn = -wn;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        hit.Normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY;
        hit.TriangleIndex = bestTri;
        hit.BarycentricCoordinate = new Vector3(1f - bu - bv, bu, bv);
        return true;
    }
}
