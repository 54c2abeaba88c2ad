using System.Numerics;

namespace MeshGen;

/// <summary>
/// The meshes of the tap-tap finale: the jelly piece (a rounded cube of side 1) and the package (a
/// dessert cup with a rolled rim, and its domed lid, as two meshes so they can take two materials).
/// Written in the same space and winding as the jelly meshes (see <see cref="ObjWriter"/>).
/// </summary>
public static class TapTapMeshes
{
    /// <summary>The cup's size: bottom and top radius, height (the package scales it per level).</summary>
    public const float CupBottomRadius = 0.36f, CupTopRadius = 0.5f, CupHeight = 0.62f, Wall = 0.03f;

    /// <summary>Writes the three meshes into the "taptap" folder beside the jelly meshes.</summary>
    public static void WriteAll(string meshesFolder)
    {
        string folder = Path.Combine(meshesFolder, "taptap");
        Directory.CreateDirectory(folder);
        Write(Path.Combine(folder, "jelly_piece.obj"), "jelly_piece", RoundedCube(0.22f, 6));
        Write(Path.Combine(folder, "package_cup.obj"), "package_cup", Cup());
        Write(Path.Combine(folder, "package_lid.obj"), "package_lid", Lid());
    }

    public sealed class Part
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();

        /// <summary>The enclosed volume, positive when every front face looks outwards (as the jelly meshes count it).</summary>
        public double SignedVolume()
        {
            double v = 0;
            for (int i = 0; i < Triangles.Count; i += 3)
            {
                var a = Vertices[Triangles[i]];
                var b = Vertices[Triangles[i + 1]];
                var c = Vertices[Triangles[i + 2]];
                v += Vector3.Dot(a, Vector3.Cross(b, c));
            }
            return v / 6.0;
        }

        /// <summary>Turns every face the other way when the faces look inwards.</summary>
        public Part FacingOut()
        {
            if (SignedVolume() >= 0) return this;
            for (int i = 0; i < Triangles.Count; i += 3) (Triangles[i + 1], Triangles[i + 2]) = (Triangles[i + 2], Triangles[i + 1]);
            return this;
        }
    }

    /// <summary>A cube of side 1 with edges rounded by <paramref name="radius"/>, each face a grid of n × n quads.</summary>
    public static Part RoundedCube(float radius, int n)
    {
        var part = new Part();
        float inner = 0.5f - radius;
        var axes = new (Vector3 normal, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (normal, u, v) in axes)
        {
            int start = part.Vertices.Count;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    var onCube = normal * 0.5f + u * ((float)i / n - 0.5f) + v * ((float)j / n - 0.5f);
                    var core = Vector3.Clamp(onCube, new Vector3(-inner), new Vector3(inner));
                    var outward = Vector3.Normalize(onCube - core);
                    part.Vertices.Add(core + outward * radius);
                    part.Normals.Add(outward);
                    part.Uvs.Add(new Vector2((float)i / n, (float)j / n));
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = start + j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                    part.Triangles.AddRange([a, c, b, b, c, d]);
                }
        }
        return part.FacingOut();
    }

    /// <summary>
    /// A surface of revolution around y through profile points (radius, height); a point listed twice in a
    /// row makes a sharp crease. Normals come from the profile: to the left of its direction of travel.
    /// </summary>
    public static Part Lathe(IReadOnlyList<Vector2> profile, int segments)
    {
        var part = new Part();
        // every profile point once per segment, with the normal of the profile piece it starts (or ends)
        var rings = new List<(Vector2 p, Vector2 n, float v)>();
        float length = 0;
        for (int r = 0; r < profile.Count; r++)
        {
            if (r > 0) length += Vector2.Distance(profile[r], profile[r - 1]);
            var before = r > 0 ? profile[r] - profile[r - 1] : Vector2.Zero;
            var after = r + 1 < profile.Count ? profile[r + 1] - profile[r] : Vector2.Zero;
            bool creaseBefore = r > 0 && before.LengthSquared() < 1e-12f; // second copy of a sharp point
            bool creaseAfter = r + 1 < profile.Count && after.LengthSquared() < 1e-12f;
            var dir = creaseAfter ? before : creaseBefore ? after : before + after;
            if (dir.LengthSquared() < 1e-12f) dir = before + after;
            dir = Vector2.Normalize(dir);
            rings.Add((profile[r], new Vector2(-dir.Y, dir.X), length));
        }
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            foreach (var (p, nrm, v) in rings)
            {
                part.Vertices.Add(new Vector3(p.X * c, p.Y, p.X * sn));
                var normal = new Vector3(nrm.X * c, nrm.Y, nrm.X * sn);
                part.Normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
                part.Uvs.Add(new Vector2((float)s / segments, v / MathF.Max(length, 1e-6f)));
            }
        }
        int count = rings.Count;
        for (int s = 0; s < segments; s++)
            for (int r = 0; r + 1 < count; r++)
            {
                if (Vector2.DistanceSquared(profile[r], profile[r + 1]) < 1e-12f) continue;
                int a = s * count + r, b = a + 1, c = a + count, d = c + 1;
                part.Triangles.AddRange([a, c, b, b, c, d]);
            }
        return part.FacingOut();
    }

    /// <summary>The cup: a flat foot, tapered walls, a rolled rim, open at the top with a floor inside.</summary>
    public static Part Cup()
    {
        float b = CupBottomRadius, t = CupTopRadius, h = CupHeight, w = Wall;
        var profile = new List<Vector2>
        {
            new(0f, w), new(b - w, w), new(b - w, w),                        // the floor inside, then a crease
            new(t - w, h - 0.02f),                                            // up the inner wall
            new(t - w * 0.2f, h + 0.012f), new(t + w * 0.6f, h + 0.008f),    // over the rolled rim
            new(t + w * 0.7f, h - 0.02f), new(t, h - 0.045f), new(t, h - 0.045f),
            new(b, 0.012f), new(b - 0.012f, 0f), new(b - 0.012f, 0f),        // down the outside, round the foot
            new(0f, 0f),                                                       // under the bottom
        };
        return Lathe(profile, 64);
    }

    /// <summary>The lid: a shallow dome with a lip, its hinge at the origin (the back of the cup's rim).</summary>
    public static Part Lid()
    {
        float r = CupTopRadius + Wall * 0.9f;
        var profile = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float a = i / 8f * MathF.PI / 2f;
            profile.Add(new Vector2(MathF.Sin(a) * r, 0.02f + MathF.Cos(a) * 0.16f));
        }
        profile.Add(new Vector2(r, 0.02f));
        profile.Add(new Vector2(r, 0f));
        profile.Add(new Vector2(r, 0f));
        profile.Add(new Vector2(r - 0.02f, 0f));
        profile.Add(new Vector2(r - 0.02f, 0f));
        for (int i = 8; i >= 0; i--)
        {
            float a = i / 8f * MathF.PI / 2f;
            profile.Add(new Vector2(MathF.Sin(a) * (r - 0.02f), 0.005f + MathF.Cos(a) * 0.14f));
        }
        return Lathe(profile, 64);
    }

    public static void Write(string path, string name, Part part)
    {
        ObjWriter.Write(path, "tap-tap mesh", name, part.Vertices, part.Uvs, part.Normals, part.Triangles);
        Console.WriteLine($"{name,-12} {part.Vertices.Count} vertices  {part.Triangles.Count / 3} triangles");
    }
}
