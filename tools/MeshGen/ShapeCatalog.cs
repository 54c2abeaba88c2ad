using static MeshGen.Shapes2D;

namespace MeshGen;

/// <summary>
/// Every jelly shape we ship. The dome is the soft start of every level; the others are targets.
/// The plate has a radius of 1.4 m; the dome is 2 m across and 0.81 m high, and every target keeps
/// its larger half width between 1.0 and 1.2 m so it reads at the same size and stays on the plate.
/// Shapes whose outline has a "top" (heart lobes, bear ears) point it towards +z, away from the
/// camera, so they read the right way up on screen.
/// </summary>
public static class ShapeCatalog
{
    public const double PlateRadius = 1.4;

    public static ShapeSpec Dome => new("dome", Circle(0, 0, 1), HalfExtent: 1.0,
        SideHeight: 0.14, RimRadius: 0.72, BaseRadius: 0.05, Bulge: 0.02, BulgeWidth: 0.28, RimHeight: 0.64);

    public static IEnumerable<ShapeSpec> Targets()
    {
        yield return new("heart", Heart().Round(0.04), 1.1,
            SideHeight: 0.32, RimRadius: 0.22, BaseRadius: 0.05, Bulge: 0.14, BulgeWidth: 0.35, RidgeSoftening: 0.18);

        yield return new("star", Star(5, 1.0, 0.45).Round(0.05), 1.15,
            SideHeight: 0.3, RimRadius: 0.18, BaseRadius: 0.05, Bulge: 0.16, BulgeWidth: 0.3);

        yield return new("flower", SmoothUnion(0.12, Petals(6, 0.62, 0.33).Prepend(Circle(0, 0, 0.5)).ToArray()), 1.1,
            SideHeight: 0.3, RimRadius: 0.2, BaseRadius: 0.05, Bulge: 0.1, BulgeWidth: 0.3,
            Relief: Bump(0, 0, 0.32, 0.12));

        yield return new("cube", RoundedBox(0.82, 0.82, 0.16), 0.78,
            SideHeight: 0.8, RimRadius: 0.14, BaseRadius: 0.05, Bulge: 0.03, BulgeWidth: 0.4);

        // a donut seen from above: the same closed body with its centre pressed deep in
        yield return new("ring", Circle(0, 0, 1), 1.1,
            SideHeight: 0.3, RimRadius: 0.26, BaseRadius: 0.05, Bulge: 0.16, BulgeWidth: 0.2,
            Relief: Bump(0, 0, 0.55, -0.44));

        yield return new("bear", SmoothUnion(0.1, Circle(0, -0.1, 0.78), Circle(-0.62, 0.6, 0.3), Circle(0.62, 0.6, 0.3)), 1.0,
            SideHeight: 0.3, RimRadius: 0.2, BaseRadius: 0.05, Bulge: 0.16, BulgeWidth: 0.4,
            Relief: Bump(0, -0.42, 0.34, 0.1));

        yield return new("clover", SmoothUnion(0.1, Petals(4, 0.5, 0.46).Prepend(Circle(0, 0, 0.3)).ToArray()), 1.1,
            SideHeight: 0.3, RimRadius: 0.2, BaseRadius: 0.05, Bulge: 0.12, BulgeWidth: 0.3);

        yield return new("cat", SmoothUnion(0.12, Circle(0, -0.1, 0.8),
                Polygon([(-0.78, 0.25), (-0.62, 1.0), (-0.2, 0.62)]).Round(0.06),
                Polygon([(0.78, 0.25), (0.2, 0.62), (0.62, 1.0)]).Round(0.06)), 1.0,
            SideHeight: 0.3, RimRadius: 0.2, BaseRadius: 0.05, Bulge: 0.14, BulgeWidth: 0.4,
            Relief: Bump(0, -0.35, 0.25, 0.07));

        yield return new("gem", RegularPolygon(6, 1.0, Math.PI / 2).Round(0.03), 1.05,
            SideHeight: 0.28, RimRadius: 0.08, BaseRadius: 0.05, Bulge: 0.42, BulgeWidth: 0.8, Top: TopStyle.Ramp);

        yield return new("sparkle", Star(4, 1.0, 0.42).Round(0.06), 1.15,
            SideHeight: 0.3, RimRadius: 0.16, BaseRadius: 0.05, Bulge: 0.18, BulgeWidth: 0.28);

        yield return new("blossom", SmoothUnion(0.14, Petals(5, 0.58, 0.4).Prepend(Circle(0, 0, 0.45)).ToArray()), 1.1,
            SideHeight: 0.3, RimRadius: 0.22, BaseRadius: 0.05, Bulge: 0.12, BulgeWidth: 0.3,
            Relief: Bump(0, 0, 0.28, 0.1));

        yield return new("chubby_star", Star(5, 1.0, 0.6).Round(0.12), 1.1,
            SideHeight: 0.34, RimRadius: 0.24, BaseRadius: 0.05, Bulge: 0.16, BulgeWidth: 0.35);
    }

    /// <summary>Round petals at even angles, the first towards +z.</summary>
    private static IEnumerable<Sdf> Petals(int count, double distance, double radius)
    {
        for (int i = 0; i < count; i++)
        {
            double a = Math.PI / 2 + i * 2 * Math.PI / count;
            yield return Circle(distance * Math.Cos(a), distance * Math.Sin(a), radius);
        }
    }

    /// <summary>A smooth round bump (or dip, when height is negative) on the top.</summary>
    private static Func<double, double, double> Bump(double cx, double cz, double radius, double height) => (x, z) =>
    {
        double q = ((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (radius * radius);
        return q >= 1 ? 0 : height * (1 - q) * (1 - q);
    };
}
