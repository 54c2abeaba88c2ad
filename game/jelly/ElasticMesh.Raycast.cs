using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>Ray casts against the soft body's live shape.</summary>
public partial class ElasticMesh
{
    /// <summary>How far a ray cast against the jelly reaches.</summary>
    public const float RaycastDistance = 1000f;

    /// <summary>Casts the main camera's ray through a screen point (pixels, top-left origin) at the jelly; none without a camera.</summary>
    public Vector3? raycastMesh(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        return camera is null ? null : raycastMesh(camera.ScreenPointToRay(screenPoint));
    }

    /// <summary>
    /// Casts a world ray against the jelly's live shape (its front faces), up to <see cref="RaycastDistance"/>;
    /// the nearest hit point in world coordinates, or none.
    /// </summary>
    public Vector3? raycastMesh(Ray ray)
    {
        var mesh = _currentMesh;
        if (mesh is null) return null;
        return raycastWorld(mesh.Vertices, mesh.Triangles, ray);
    }

    /// <summary>
    /// Casts a world ray against the jelly's rest shape for the work done so far, without the dents the tools
    /// press into it and without its wobble, so that aiming at the jelly does not slide down into the dent
    /// being pressed or shake with the surface; the nearest hit in world coordinates, or none. With
    /// <paramref name="sameShapeAsBefore"/> the shape of the previous call is cast against again, so that a
    /// press that works the jelly under the finger does not move its own aim.
    /// </summary>
    public Vector3? raycastUndented(Ray ray, bool sameShapeAsBefore = false)
    {
        var mesh = _currentMesh;
        if (mesh is null) return null;
        var vertices = _elasticVertices;
        if (vertices.Length != mesh.Vertices.Length) return raycastMesh(ray);
        if (sameShapeAsBefore && _undented.Length == vertices.Length) return raycastWorld(_undented, mesh.Triangles, ray);
        if (_undented.Length != vertices.Length) _undented = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) _undented[i] = vertices[i].calculateWantedPosition() - vertices[i].customOffset;
        return raycastWorld(_undented, mesh.Triangles, ray);
    }

    private Vector3[] _undented = Array.Empty<Vector3>();

    private Vector3? raycastWorld(Vector3[] vertices, int[] triangles, Ray ray)
    {
        // into the jelly's own space; the direction keeps its length there, so the ray parameter is the world distance
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        Vector3 dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (dir.LengthSquared() < 1e-20f) return null;
        float t = RaycastLocal(vertices, triangles, origin, dir, RaycastDistance);
        return t < 0f ? null : ray.GetPoint(t);
    }

    /// <summary>
    /// Nearest front-face hit of the ray origin + dir × t, 0 &lt; t ≤ maxT, or -1. Each vertex is first sorted
    /// by its sides of two planes that contain the ray (a bit each for strictly in front and strictly behind
    /// each plane): a triangle whose corners share a bit lies on one side of a plane, cannot be hit and costs
    /// no more than one test.
    /// </summary>
    private float RaycastLocal(Vector3[] v, int[] tri, Vector3 origin, Vector3 dir, float maxT)
    {
        Vector3 helper = MathF.Abs(dir.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 u1 = Vector3.Cross(dir, helper);
        Vector3 u2 = Vector3.Cross(dir, u1);
        var sides = _sides;
        if (sides.Length < v.Length) sides = _sides = new byte[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 w = v[i] - origin;
            float d1 = Vector3.Dot(w, u1), d2 = Vector3.Dot(w, u2);
            // comparisons as 0/1 without branches: the sides change all over the body
            int bits = Unsafe.BitCast<bool, byte>(d1 > 0f) | Unsafe.BitCast<bool, byte>(d1 < 0f) << 1
                | Unsafe.BitCast<bool, byte>(d2 > 0f) << 2 | Unsafe.BitCast<bool, byte>(d2 < 0f) << 3;
            sides[i] = (byte)bits;
        }

        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            if ((sides[a] & sides[b] & sides[c]) != 0) continue;

            // Möller–Trumbore, front faces only: with clockwise fronts the face normal is (b - a) x (c - a)
            Vector3 e1 = v[b] - v[a], e2 = v[c] - v[a];
            Vector3 pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (det <= 1e-12f) continue; // seen from behind, or edge-on
            float inv = 1f / det;
            Vector3 tv = origin - v[a];
            float uu = Vector3.Dot(tv, pv) * inv;
            if (uu < 0f || uu > 1f) continue;
            Vector3 qv = Vector3.Cross(tv, e1);
            float vv = Vector3.Dot(dir, qv) * inv;
            if (vv < 0f || uu + vv > 1f) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            if (t > 0f && t <= maxT && t < best) best = t;
        }
        return float.IsPositiveInfinity(best) ? -1f : best;
    }
}
