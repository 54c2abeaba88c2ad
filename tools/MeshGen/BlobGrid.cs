using System.Numerics;

namespace MeshGen;

/// <summary>
/// The one parametric grid that every jelly mesh is made from: a closed blob in polar form.
/// Vertex 0 is the top centre; then come rings of <see cref="Segments"/> vertices each, from the
/// top centre out over the top, round the rim, down the side wall, round the base and in over the
/// bottom; the last vertex is the bottom centre. Ring j, segment k sits at the angle
/// 2 pi k / Segments around the y axis (from +x towards +z) on the outline of every shape, so
/// vertex i of one shape corresponds to vertex i of any other: the jelly blends between shapes
/// vertex by vertex.
///
/// Winding: the meshes live in the engine's left-handed space (x right, y up, z forward, as in
/// Unity) and a triangle's front face is the side from which its corners run clockwise. The
/// outward normal of triangle (a, b, c) is therefore normalize(cross(b - a, c - a)).
/// </summary>
public sealed class BlobGrid
{
    public const int Segments = 120;
    public const int TopRings = 18;
    public const int RimRings = 8;
    public const int SideRings = 4;
    public const int BaseRings = 3;
    public const int BottomRings = 5; // the last one is the bottom centre

    public static int RingCount => TopRings + RimRings + SideRings + BaseRings + BottomRings - 1;
    public static int VertexCount => RingCount * Segments + 2;

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Triangles { get; }

    private BlobGrid(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
        Normals = ComputeNormals(vertices, triangles);
        Uvs = TopDownUvs(vertices);
    }

    public static BlobGrid Build(ShapeSpec spec)
    {
        var (outline, toShape) = FitOutline(spec.Outline, spec.HalfExtent);
        if (spec.Relief != null)
        {
            // the relief is drawn in the outline's own coordinates, like the outline itself
            var relief = spec.Relief;
            spec = spec with { Relief = (x, z) => { var (sx, sz) = toShape(x, z); return relief(sx, sz); } };
        }
        double rc = spec.RimRadius, rb = spec.BaseRadius;
        if (spec.SideHeight < rb) throw new ArgumentException($"{spec.Name}: the side wall is lower than the base rounding");

        // Per angle: the outline's radius, and how far in (along the same ray) the rim reaches.
        // Where the ray meets the outline at a slant the rim reaches further in; that reach is
        // capped and smoothed over neighbouring angles so that the rings stay continuous even
        // where the rim's inner edge breaks up (between petals, at star tips).
        var outer = new double[Segments];
        var rimReach = new double[Segments];
        var baseReach = new double[Segments];
        for (int k = 0; k < Segments; k++)
        {
            var (dx, dz) = Direction(k);
            outer[k] = RadiusAt(outline, dx, dz, 0);
            rimReach[k] = Math.Clamp(outer[k] - RadiusAt(outline, dx, dz, rc), rc, 2.5 * rc);
            baseReach[k] = Math.Clamp(outer[k] - RadiusAt(outline, dx, dz, rb), rb, 2.5 * rb);
        }
        rimReach = SmoothAround(rimReach, 3);
        baseReach = SmoothAround(baseReach, 3);

        var vertices = new Vector3[VertexCount];
        vertices[0] = Point(0, 0, TopHeight(spec, outline, 0, 0));
        int v = 1;
        for (int ring = 0; ring < RingCount; ring++)
        {
            for (int k = 0; k < Segments; k++)
            {
                var (dx, dz) = Direction(k);
                double r, y = double.NaN;
                int j = ring;
                if (j < TopRings)
                {
                    // over the top, straight out from the centre to where the rim starts
                    r = (outer[k] - rimReach[k]) * (j + 1) / TopRings;
                }
                else if ((j -= TopRings) < RimRings)
                {
                    double a = (j + 1) / (double)RimRings * Math.PI / 2;
                    r = outer[k] - rimReach[k] * (1 - Math.Sin(a));
                }
                else if ((j -= RimRings) < SideRings)
                {
                    r = outer[k];
                    y = spec.SideHeight - (spec.SideHeight - rb) * (j + 1) / SideRings;
                }
                else if ((j -= SideRings) < BaseRings)
                {
                    double a = (j + 1) / (double)BaseRings * Math.PI / 2;
                    r = outer[k] - baseReach[k] * (1 - Math.Cos(a));
                    y = rb * (1 - Math.Sin(a));
                }
                else
                {
                    j -= BaseRings;
                    r = (outer[k] - baseReach[k]) * (1 - (j + 1) / (double)BottomRings);
                    y = 0;
                }
                double x = r * dx, z = r * dz;
                if (double.IsNaN(y)) y = TopHeight(spec, outline, x, z);
                vertices[v++] = Point(x, z, y);
            }
        }
        vertices[v] = Vector3.Zero; // bottom centre
        if (spec.RidgeSoftening > 0) SoftenRidges(vertices, spec.RidgeSoftening);
        return new BlobGrid(vertices, BuildTriangles());
    }

    /// <summary>
    /// The top's height comes from how deep a point lies inside the outline, and that depth has a sharp
    /// ridge along the inner line of every outward point (a heart's tip: both sides are equally near there),
    /// and every ring of the top and the rim follows the outline's corner there: together they show as a
    /// crease running from the point up over the top. Smoothing each of those rings round itself (its
    /// distances from the middle and its heights), over about the same width in metres on every ring,
    /// rounds the crease off. The rim's outer edge is left alone, so the side wall still meets it.
    /// </summary>
    private static void SoftenRidges(Vector3[] vertices, double width)
    {
        var heights = new double[Segments];
        var radii = new double[Segments];
        for (int ring = 0; ring < RingCount; ring++)
        {
            int first = 1 + ring * Segments;
            double mean = 0;
            for (int k = 0; k < Segments; k++)
            {
                var p = vertices[first + k];
                heights[k] = p.Y;
                radii[k] = Math.Sqrt(p.X * p.X + p.Z * p.Z);
                mean += radii[k] / Segments;
            }
            // a Gaussian over the segments whose spread is the width at this ring's radius
            double sigma = Math.Min(width / Math.Max(mean * 2 * Math.PI / Segments, 1e-9), Segments / 6.0);
            var h = Gaussian(heights, sigma);
            var r = Gaussian(radii, sigma);
            for (int k = 0; k < Segments; k++)
            {
                var (dx, dz) = Direction(k);
                vertices[first + k] = Point(r[k] * dx, r[k] * dz, h[k]);
            }
        }
    }

    private static double[] Gaussian(double[] values, double sigma)
    {
        int n = values.Length, half = (int)Math.Ceiling(2.5 * sigma);
        var result = new double[n];
        for (int k = 0; k < n; k++)
        {
            double sum = 0, weight = 0;
            for (int o = -half; o <= half; o++)
            {
                double w = Math.Exp(-0.5 * o * o / (sigma * sigma));
                sum += w * values[((k + o) % n + n) % n];
                weight += w;
            }
            result[k] = sum / weight;
        }
        return result;
    }

    private static (double X, double Z) Direction(int segment)
    {
        double angle = 2 * Math.PI * segment / Segments;
        return (Math.Cos(angle), Math.Sin(angle));
    }

    private static double[] SmoothAround(double[] values, int halfWidth)
    {
        var result = new double[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            double sum = 0, weight = 0;
            for (int o = -halfWidth; o <= halfWidth; o++)
            {
                double w = halfWidth + 1 - Math.Abs(o);
                sum += w * values[(i + o + values.Length) % values.Length];
                weight += w;
            }
            result[i] = sum / weight;
        }
        return result;
    }

    private static Vector3 Point(double x, double z, double y) => new((float)x, (float)y, (float)z);

    /// <summary>
    /// Height of the top at (x, z), from how deep the point lies inside the outline: the rim is a
    /// quarter ellipse in cross-section, then the top swells by the bulge.
    /// </summary>
    private static double TopHeight(ShapeSpec spec, Sdf outline, double x, double z)
    {
        double rc = spec.RimRadius, rh = spec.RimHeight ?? rc;
        double depth = Math.Max(0, -outline(x, z));
        if (depth < rc) return spec.SideHeight + rh * Math.Sqrt(Math.Max(0, 1 - (rc - depth) * (rc - depth) / (rc * rc)));
        double t = Math.Clamp((depth - rc) / spec.BulgeWidth, 0, 1);
        double rise = spec.Top == TopStyle.Pillow ? t * t * (3 - 2 * t) : t;
        double relief = spec.Relief?.Invoke(x, z) ?? 0;
        return spec.SideHeight + rh + spec.Bulge * rise + relief;
    }

    /// <summary>Farthest distance from the centre along (dx, dz) at which the point is inset deep inside the outline.</summary>
    private static double RadiusAt(Sdf outline, double dx, double dz, double inset)
    {
        const double far = 3.0;
        const int steps = 600;
        double target = -inset;
        // march in from outside to the first point deep enough, then bisect the crossing
        double outer = far;
        for (int i = steps - 1; i >= 0; i--)
        {
            double r = far * i / steps;
            if (outline(r * dx, r * dz) <= target)
            {
                double lo = r, hi = outer;
                for (int b = 0; b < 40; b++)
                {
                    double mid = (lo + hi) / 2;
                    if (outline(mid * dx, mid * dz) <= target) lo = mid; else hi = mid;
                }
                return lo;
            }
            outer = r;
        }
        return 0;
    }

    /// <summary>Centres the outline's bounds on the origin and scales it to the half extent.</summary>
    private static (Sdf Outline, Func<double, double, (double, double)> ToShape) FitOutline(Sdf outline, double halfExtent)
    {
        double minX = double.MaxValue, maxX = double.MinValue, minZ = double.MaxValue, maxZ = double.MinValue;
        for (int i = 0; i < 720; i++)
        {
            double a = 2 * Math.PI * i / 720;
            double r = RadiusAt(outline, Math.Cos(a), Math.Sin(a), 0);
            double x = r * Math.Cos(a), z = r * Math.Sin(a);
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z);
        }
        double cx = (minX + maxX) / 2, cz = (minZ + maxZ) / 2;
        double scale = halfExtent / Math.Max(maxX - minX, maxZ - minZ) * 2;
        Sdf fitted = (x, z) => outline(x / scale + cx, z / scale + cz) * scale;
        return (fitted, (x, z) => (x / scale + cx, z / scale + cz));
    }

    private static int[] BuildTriangles()
    {
        var t = new List<int>();
        int Ring(int ring, int k) => 1 + ring * Segments + (k % Segments);
        // top fan
        for (int k = 0; k < Segments; k++) t.AddRange([0, Ring(0, k + 1), Ring(0, k)]);
        for (int ring = 0; ring + 1 < RingCount; ring++)
        {
            for (int k = 0; k < Segments; k++)
            {
                int a = Ring(ring, k), b = Ring(ring, k + 1), c = Ring(ring + 1, k), d = Ring(ring + 1, k + 1);
                t.AddRange([a, b, d, a, d, c]);
            }
        }
        int bottom = VertexCount - 1, last = RingCount - 1;
        for (int k = 0; k < Segments; k++) t.AddRange([Ring(last, k), Ring(last, k + 1), bottom]);
        return t.ToArray();
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] tri)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < tri.Length; i += 3)
        {
            Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
            var face = Vector3.Cross(b - a, c - a); // length is twice the area: larger faces weigh more
            n[tri[i]] += face; n[tri[i + 1]] += face; n[tri[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>u from x and v from z across the shape's own bounds (a view from above).</summary>
    private static Vector2[] TopDownUvs(Vector3[] v)
    {
        float minX = v.Min(p => p.X), maxX = v.Max(p => p.X), minZ = v.Min(p => p.Z), maxZ = v.Max(p => p.Z);
        return v.Select(p => new Vector2((p.X - minX) / (maxX - minX), (p.Z - minZ) / (maxZ - minZ))).ToArray();
    }

    /// <summary>Volume enclosed by the triangles; positive when every front face looks outwards.</summary>
    public double SignedVolume() => TriMesh.SignedVolume(Vertices, Triangles);
}
