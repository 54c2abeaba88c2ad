namespace MeshGen;

/// <summary>
/// Two-dimensional signed distance functions of the top-view outlines (x, z): negative inside,
/// positive outside, zero on the outline. The jelly's body is grown from these: its rounded rim
/// follows the curves at a fixed inward distance from the outline.
/// </summary>
public delegate double Sdf(double x, double z);

public static class Shapes2D
{
    public static Sdf Circle(double cx, double cz, double radius) =>
        (x, z) => Math.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz)) - radius;

    /// <summary>Box with half sizes hx, hz whose corners are rounded with the given radius.</summary>
    public static Sdf RoundedBox(double hx, double hz, double corner) => (x, z) =>
    {
        double qx = Math.Abs(x) - hx + corner, qz = Math.Abs(z) - hz + corner;
        double ox = Math.Max(qx, 0), oz = Math.Max(qz, 0);
        return Math.Sqrt(ox * ox + oz * oz) + Math.Min(Math.Max(qx, qz), 0) - corner;
    };

    /// <summary>Exact distance to a closed polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(IReadOnlyList<(double X, double Z)> points)
    {
        var p = points.ToArray();
        return (x, z) =>
        {
            double d = double.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                double ex = p[j].X - p[i].X, ez = p[j].Z - p[i].Z;
                double wx = x - p[i].X, wz = z - p[i].Z;
                double t = Math.Clamp((wx * ex + wz * ez) / (ex * ex + ez * ez), 0, 1);
                double bx = wx - ex * t, bz = wz - ez * t;
                d = Math.Min(d, bx * bx + bz * bz);
                bool c1 = z >= p[i].Z, c2 = z < p[j].Z, c3 = ex * wz > ez * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            return (inside ? -1 : 1) * Math.Sqrt(d);
        };
    }

    /// <summary>Regular star: alternating outer and inner corners, the first tip towards +z.</summary>
    public static Sdf Star(int points, double outer, double inner)
    {
        var corners = new List<(double, double)>();
        for (int i = 0; i < points * 2; i++)
        {
            double a = Math.PI / 2 + i * Math.PI / points;
            double r = i % 2 == 0 ? outer : inner;
            corners.Add((r * Math.Cos(a), r * Math.Sin(a)));
        }
        return Polygon(corners);
    }

    public static Sdf RegularPolygon(int sides, double radius, double startAngle)
    {
        var corners = new List<(double, double)>();
        for (int i = 0; i < sides; i++)
        {
            double a = startAngle + i * 2 * Math.PI / sides;
            corners.Add((radius * Math.Cos(a), radius * Math.Sin(a)));
        }
        return Polygon(corners);
    }

    /// <summary>Heart with its point at the origin and its two lobes towards +z (about 1.1 tall).</summary>
    public static Sdf Heart() => (x, z) =>
    {
        x = Math.Abs(x);
        if (z + x > 1.0)
        {
            double dx = x - 0.25, dz = z - 0.75;
            return Math.Sqrt(dx * dx + dz * dz) - Math.Sqrt(2.0) / 4.0;
        }
        double ax = x, az = z - 1.0;
        double m = 0.5 * Math.Max(x + z, 0.0);
        double bx = x - m, bz = z - m;
        return Math.Sqrt(Math.Min(ax * ax + az * az, bx * bx + bz * bz)) * Math.Sign(x - z);
    };

    /// <summary>Grows (positive) or shrinks the outline by a distance, rounding its corners when grown.</summary>
    public static Sdf Round(this Sdf s, double radius) => (x, z) => s(x, z) - radius;

    public static Sdf Union(params Sdf[] parts) => (x, z) =>
    {
        double d = double.MaxValue;
        foreach (var s in parts) d = Math.Min(d, s(x, z));
        return d;
    };

    /// <summary>Union that melts the parts together over the width k, like soft jelly lumps.</summary>
    public static Sdf SmoothUnion(double k, params Sdf[] parts) => (x, z) =>
    {
        double d = parts[0](x, z);
        for (int i = 1; i < parts.Length; i++)
        {
            double b = parts[i](x, z);
            double h = Math.Clamp(0.5 + 0.5 * (b - d) / k, 0, 1);
            d = b + (d - b) * h - k * h * (1 - h);
        }
        return d;
    };

}
