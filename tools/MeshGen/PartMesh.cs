/*
 * Builds a mesh by appending simple solids to shared lists, then writes them as OBJ text. Each
 * shape method computes positions and normals, stores them through Add, and joins the returned
 * indices through Tri, which settles the winding. Shape methods return the same instance, so calls
 * can be chained; Write comes last, since it outputs what has been added so far. Parts share no
 * vertices and are not merged where they overlap.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace MeshGen;

/// <summary>
/// A small solid made of simple parts (boxes, cylinders along an axis, cones, spheres, tori), each with its
/// own vertex colour and hard edges between parts, written as an OBJ file with colours and normals in the
/// engine's left-handed space (front faces clockwise seen from outside: the face normal (b − a) × (c − a)
/// points out).
/// </summary>
public sealed class PartMesh
{
    /// <summary>
    /// Positions, normals and colours run in parallel: index i in each list describes the same
    /// vertex. Only Add appends to them, which keeps their lengths equal. _t holds zero-based
    /// indices into them, three per triangle.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector3> _c = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;
    public IReadOnlyList<Vector3> Vertices => _v;
    public IReadOnlyList<int> Triangles => _t;

    /// <summary>
    /// Normalises the normal, so callers may pass one of any length except zero, and returns the
    /// new vertex's index for use in Tri.
    /// </summary>
    private int Add(Vector3 p, Vector3 n, Vector3 colour)
    {
        _v.Add(p);
        _n.Add(Vector3.Normalize(n));
        _c.Add(colour);
        return _v.Count - 1;
    }

    // a triangle whose face normal points along `outward`, whatever order the corners came in
    private void Tri(int a, int b, int c, Vector3 outward)
    {
        // Only the sign of the dot product counts, so outward may be a rough direction on the
        // right side of the face. Swapping b and c reverses the cross product and with it the
        // winding.
        var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(n, outward) >= 0) { _t.Add(a); _t.Add(b); _t.Add(c); }
        else { _t.Add(a); _t.Add(c); _t.Add(b); }
    }

    /// <summary>An axis-aligned box (flat faces).</summary>
    public PartMesh Box(Vector3 center, Vector3 size, Vector3 colour)
    {
        var h = size / 2;
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int a = 0; a < 3; a++)
            for (int s = -1; s <= 1; s += 2)
            {
                // For a = 0 and s = 1 the normal is +x and u, w are y and z, whose cross product
                // is +x, so the corners already wind correctly; for s = -1 Tri swaps them. Each
                // face has its own four vertices, which keeps its normal flat.
                var n = axes[a] * s;
                var u = axes[(a + 1) % 3];
                var w = axes[(a + 2) % 3];
                var fc = center + n * Comp(h, a);
                var du = u * Comp(h, (a + 1) % 3);
                var dw = w * Comp(h, (a + 2) % 3);
                int i0 = Add(fc - du - dw, n, colour), i1 = Add(fc + du - dw, n, colour);
                int i2 = Add(fc + du + dw, n, colour), i3 = Add(fc - du + dw, n, colour);
                Tri(i0, i1, i2, n);
                Tri(i0, i2, i3, n);
            }
        return this;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// A closed tube along the axis from `from` to `to` whose radius runs from r0 to r1 (a cylinder, or a
    /// cone's frustum), smooth sides and flat caps; a radius of 0 closes that end to a point.
    /// </summary>
    public PartMesh Tube(Vector3 from, Vector3 to, float r0, float r1, Vector3 colour, int segments = 28, bool caps = true)
    {
        // The two ends must differ: equal points give a zero axis and a zero length, and the
        // normals become NaN.
        var axis = Vector3.Normalize(to - from);
        var (u, w) = Basis(axis);
        float len = Vector3.Distance(from, to);
        // With r0 = 0.2, r1 = 0.1 and a length of 0.1 the slope is 1, tilting the normal 45
        // degrees towards the narrow end.
        float slope = (r0 - r1) / len; // the side normal leans along the axis on a cone
        // One vertex more than segments: the last repeats the first position, so s + 1 needs no
        // wrap-around.
        var ring0 = new int[segments + 1];
        var ring1 = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
            var n = radial + axis * slope;
            ring0[s] = Add(from + radial * r0, n, colour);
            ring1[s] = Add(to + radial * r1, n, colour);
        }
        for (int s = 0; s < segments; s++)
        {
            float a = (s + 0.5f) * MathF.Tau / segments;
            var outward = u * MathF.Cos(a) + w * MathF.Sin(a);
            // At a zero radius the ring collapses to a point, and a triangle with two corners on
            // it would have no area, so it is left out.
            if (r0 > 0) Tri(ring0[s], ring0[s + 1], ring1[s + 1], outward);
            if (r1 > 0) Tri(ring0[s], ring1[s + 1], ring1[s], outward);
        }
        if (caps)
        {
            if (r0 > 0) Cap(from, -axis, u, w, r0, segments, colour);
            if (r1 > 0) Cap(to, axis, u, w, r1, segments, colour);
        }
        return this;
    }

    private void Cap(Vector3 c, Vector3 n, Vector3 u, Vector3 w, float r, int segments, Vector3 colour)
    {
        // The cap cannot reuse the side's rim vertices, because those carry the side's normals and
        // would shade the flat end as if it were round.
        int centre = Add(c, n, colour);
        var ring = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            ring[s] = Add(c + (u * MathF.Cos(a) + w * MathF.Sin(a)) * r, n, colour);
        }
        for (int s = 0; s < segments; s++) Tri(centre, ring[s], ring[s + 1], n);
    }

    /// <summary>A smooth sphere (or an ellipsoid with per-axis radii).</summary>
    public PartMesh Sphere(Vector3 center, Vector3 radii, Vector3 colour, int rings = 14, int segments = 24)
    {
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Dividing by the radii, not multiplying, gives the ellipsoid's normal direction:
                // where an axis is stretched, the surface faces less along it. No radius may be
                // zero.
                grid[r, s] = Add(center + d * radii, d / radii, colour);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.PI * (r + 0.5f) / rings, th = MathF.Tau * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // Row 0 is the top pole and the last row the bottom one. All vertices of a pole
                // row coincide, so the triangles with two corners there are skipped; the defaults
                // leave 24 × 26 = 624.
                if (r > 0) Tri(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], outward);
                if (r < rings - 1) Tri(grid[r, s], grid[r + 1, s + 1], grid[r + 1, s], outward);
            }
        return this;
    }

    /// <summary>A ring around the axis through the centre: major radius R, tube radius r.</summary>
    public PartMesh Torus(Vector3 center, Vector3 axis, float R, float r, Vector3 colour, int segments = 32, int sides = 12)
    {
        axis = Vector3.Normalize(axis);
        var (u, w) = Basis(axis);
        var grid = new int[segments + 1, sides + 1];
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
            for (int k = 0; k <= sides; k++)
            {
                float b = MathF.Tau * k / sides;
                var n = radial * MathF.Cos(b) + axis * MathF.Sin(b);
                grid[s, k] = Add(center + radial * R + n * r, n, colour);
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * (s + 0.5f) / segments, b = MathF.Tau * (k + 0.5f) / sides;
                var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
                // On the ring's inner side cos(b) is negative, so this points towards the axis,
                // which is out of the tube there; radial alone would turn those faces inwards.
                var outward = radial * MathF.Cos(b) + axis * MathF.Sin(b);
                Tri(grid[s, k], grid[s + 1, k], grid[s + 1, k + 1], outward);
                Tri(grid[s, k], grid[s + 1, k + 1], grid[s, k + 1], outward);
            }
        return this;
    }

    private static (Vector3 u, Vector3 w) Basis(Vector3 axis)
    {
        // A helper parallel to the axis would make the cross product vanish, so an axis close to
        // ±y uses x instead. The axis must have length 1, or w would not.
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var w = Vector3.Cross(axis, u);
        return (u, w);
    }

    public void Write(string path, string name)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# tool part \"").Append(name).Append("\", made by tools/MeshGen\n");
        sb.Append("# left-handed (x right, y up, z forward); front faces clockwise seen from outside; v x y z r g b\n");
        sb.Append(ci, $"# {_v.Count} vertices, {_t.Count / 3} triangles\n");
        sb.Append("o ").Append(name).Append('\n');
        for (int i = 0; i < _v.Count; i++)
        {
            var p = _v[i];
            var c = _c[i];
            sb.Append(ci, $"v {p.X:0.#####} {p.Y:0.#####} {p.Z:0.#####} {c.X:0.###} {c.Y:0.###} {c.Z:0.###}\n");
        }
        foreach (var n in _n) sb.Append(ci, $"vn {n.X:0.####} {n.Y:0.####} {n.Z:0.####}\n");
        for (int i = 0; i < _t.Count; i += 3)
        {
            // OBJ counts from 1. One number serves for both position and normal because Add
            // appends them together; the empty middle field means no texture coordinate.
            int a = _t[i] + 1, b = _t[i + 1] + 1, c = _t[i + 2] + 1;
            sb.Append(ci, $"f {a}//{a} {b}//{b} {c}//{c}\n");
        }
        File.WriteAllText(path, sb.ToString());
    }
}
