using System.Numerics;

namespace MeshGen;

/// <summary>
/// The paint props: the round paint ball, puffy heart and star candies, the paint tub the balls are
/// poured from, the popper and the dye injector. The ball and the candies are about one unit across their
/// centre and are scaled down by their templates; the tub (metres) stands on its origin, the tools (metres)
/// hang with their tip on it.
/// White parts take the material's colour; tinted vertex colours mark the details.
/// </summary>
public static class PaintMeshes
{
    private static readonly Vector3 White = new(1f, 1f, 1f);

    public static IEnumerable<(string Name, TriMesh Mesh)> All()
    {
        // Dozens of balls and candies are drawn at once, each a few dozen pixels across at most: a software
        // renderer's cost is per triangle, so they have no more than their outline needs. The ball keeps
        // 15 degree steps both ways (its outline is within 0.9 % of the sphere's radius); the candies keep their
        // 48 points round the outline and take 18 degree steps from top to bottom.
        yield return ("paint_ball", Puffy(_ => 1.0, 1.0, segments: 24, rings: 12));
        yield return ("candy_heart", Puffy(Boundary(Shapes2D.Heart().Round(0.06), 0.0, -0.55, 1.05), 0.55, rings: 10));
        yield return ("candy_star", Puffy(Boundary(Shapes2D.Star(5, 1.0, 0.5).Round(0.08), 0.0, 0.0, 1.0), 0.5, rings: 10));
        // their small makes, drawn instead where a software renderer shows them only a few dozen pixels
        // across (the templates say below how many): as few steps as keep them within the look's tolerance
        // there (the star needs all 48 points round its tips, the ball and the heart fewer)
        yield return ("paint_ball_small", Puffy(_ => 1.0, 1.0, segments: 20, rings: 10));
        yield return ("candy_heart_small", Puffy(Boundary(Shapes2D.Heart().Round(0.06), 0.0, -0.55, 1.05), 0.55, segments: 36, rings: 10));
        yield return ("candy_star_small", Puffy(Boundary(Shapes2D.Star(5, 1.0, 0.5).Round(0.08), 0.0, 0.0, 1.0), 0.5, segments: 48, rings: 8));
        yield return ("paint_tub", Tub());
        yield return ("paint_popper", Popper());
        yield return ("paint_injector", Injector());
    }

    /// <summary>
    /// Distance from the shape's centre to its outline along each direction, found by halving, and scaled
    /// so the farthest point lies at <paramref name="size"/>.
    /// </summary>
    private static Func<double, double> Boundary(Sdf sdf, double cx, double cz, double size)
    {
        double Radius(double a)
        {
            double lo = 0, hi = 3;
            for (int i = 0; i < 40; i++)
            {
                double mid = (lo + hi) / 2;
                if (sdf(cx + mid * Math.Cos(a), -cz + mid * Math.Sin(a)) < 0) lo = mid;
                else hi = mid;
            }
            return lo;
        }
        double max = Enumerable.Range(0, 360).Max(i => Radius(i * Math.PI / 180));
        return a => Radius(a) * size / max;
    }

    /// <summary>
    /// A puffed-up outline, like a pillow: each ring of latitude is the outline shrunk by the cosine of
    /// its angle, at the height of its sine times <paramref name="thickness"/>. A constant radius of 1 with
    /// thickness 1 is a unit sphere. The outline must be seen whole from its centre.
    /// </summary>
    private static TriMesh Puffy(Func<double, double> radius, double thickness, int segments = 48, int rings = 18)
    {
        var m = new TriMesh();
        var outline = Enumerable.Range(0, segments).Select(s => radius(s * 2 * Math.PI / segments)).ToArray();
        int bottom = m.Add(new Vector3(0, (float)-thickness, 0), White);
        var ring = new int[rings - 1, segments];
        for (int r = 1; r < rings; r++)
        {
            double phi = -Math.PI / 2 + r * Math.PI / rings;
            double c = Math.Cos(phi), y = Math.Sin(phi) * thickness;
            for (int s = 0; s < segments; s++)
            {
                double a = s * 2 * Math.PI / segments;
                ring[r - 1, s] = m.Add(new Vector3((float)(outline[s] * c * Math.Cos(a)), (float)y, (float)(outline[s] * c * Math.Sin(a))), White);
            }
        }
        int top = m.Add(new Vector3(0, (float)thickness, 0), White);
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            m.Triangle(bottom, ring[0, n], ring[0, s]);
            for (int r = 0; r + 1 < rings - 1; r++) m.Quad(ring[r, s], ring[r, n], ring[r + 1, n], ring[r + 1, s]);
            m.Triangle(top, ring[rings - 2, s], ring[rings - 2, n]);
        }
        return m;
    }

    /// <summary>
    /// A closed surface of revolution around the y axis through the profile (radius, height, colour), from
    /// a point on the axis round to another point on the axis.
    /// </summary>
    private static TriMesh Lathe(IReadOnlyList<(float R, float Y, Vector3 Color)> profile, int segments = 48)
    {
        var m = new TriMesh();
        int rings = profile.Count;
        var index = new int[rings, segments];
        for (int r = 0; r < rings; r++)
        {
            var (radius, y, color) = profile[r];
            for (int s = 0; s < segments; s++)
            {
                if (radius == 0f && s > 0)
                {
                    index[r, s] = index[r, 0];
                    continue;
                }
                double a = s * 2 * Math.PI / segments;
                index[r, s] = m.Add(new Vector3(radius * (float)Math.Cos(a), y, radius * (float)Math.Sin(a)), color);
            }
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int n = (s + 1) % segments;
                int a = index[r, s], b = index[r, n], c = index[r + 1, n], d = index[r + 1, s];
                if (a != b) m.Triangle(a, b, c);
                if (c != d) m.Triangle(a, c, d);
            }
        return m;
    }

    /// <summary>A paint tub, 0.5 wide: a white band near the top for the label, a rolled rim and a hollow inside.</summary>
    private static TriMesh Tub()
    {
        var band = new Vector3(1f, 1f, 1f);
        var body = new Vector3(0.85f, 0.85f, 0.85f);
        var inside = new Vector3(0.55f, 0.55f, 0.55f);
        return Lathe(new (float, float, Vector3)[]
        {
            (0f, 0f, body), (0.2f, 0f, body), (0.215f, 0.015f, body), (0.23f, 0.2f, body), (0.235f, 0.22f, band),
            (0.245f, 0.34f, band), (0.248f, 0.36f, body), (0.262f, 0.372f, body), (0.262f, 0.39f, body),
            (0.245f, 0.4f, body), (0.228f, 0.385f, inside), (0.21f, 0.06f, inside), (0f, 0.05f, inside),
        });
    }

    /// <summary>The popper, 0.9 long, hanging from its grip with the nozzle tip at the origin.</summary>
    private static TriMesh Popper()
    {
        var metal = new Vector3(0.75f, 0.78f, 0.82f);
        var body = White;
        var grip = new Vector3(0.35f, 0.35f, 0.4f);
        return Lathe(new (float, float, Vector3)[]
        {
            (0f, 0f, metal), (0.03f, 0f, metal), (0.045f, 0.05f, metal), (0.05f, 0.14f, metal), (0.1f, 0.2f, body),
            (0.13f, 0.26f, body), (0.13f, 0.55f, body), (0.11f, 0.6f, grip), (0.09f, 0.62f, grip), (0.09f, 0.85f, grip),
            (0.12f, 0.88f, body), (0.12f, 0.92f, body), (0f, 0.93f, body),
        });
    }

    /// <summary>The dye injector, a syringe 1.1 long with its needle tip at the origin and a plunger on top.</summary>
    private static TriMesh Injector()
    {
        var steel = new Vector3(0.8f, 0.82f, 0.86f);
        var glass = White;
        var plunger = new Vector3(0.4f, 0.4f, 0.45f);
        return Lathe(new (float, float, Vector3)[]
        {
            (0f, 0f, steel), (0.008f, 0f, steel), (0.012f, 0.25f, steel), (0.035f, 0.27f, steel), (0.06f, 0.3f, glass),
            (0.11f, 0.33f, glass), (0.11f, 0.8f, glass), (0.17f, 0.82f, plunger), (0.17f, 0.85f, plunger),
            (0.03f, 0.86f, plunger), (0.03f, 1.04f, plunger), (0.12f, 1.05f, plunger), (0.12f, 1.09f, plunger), (0f, 1.1f, plunger),
        });
    }
}
