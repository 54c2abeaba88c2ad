using System.Numerics;
using System.Text.Json;
using HeightmapGen;

namespace IconGen;

/// <summary>
/// Writes the game's icon, assets/icons/jelly-SIZE.png at the desktop's usual sizes: the first level's
/// jelly (its target mesh in its colours, lit like the jelly: soft light, a gloss spot and a rim glow) on
/// a plate, over the level's sky gradient in a rounded square. Drawn by a small software rasteriser, so it
/// needs no display; deterministic: the same bytes on every run.
/// </summary>
public static class Program
{
    /// <summary>The hicolor sizes of the desktop's icon theme.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The level whose jelly is the icon.</summary>
    public const string LevelFile = "levels/level_01_heart.json";

    /// <summary>Samples per pixel along each axis (the edges are smoothed by drawing larger and averaging).</summary>
    private const int Supersample = 4;

    public static int Main(string[] args)
    {
        string assets = args.Length > 0 ? args[0] : FindAssets();
        var look = Look.FromLevel(assets, LevelFile);
        string folder = Path.Combine(assets, "icons");
        Directory.CreateDirectory(folder);
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, $"jelly-{size}.png");
            File.WriteAllBytes(path, Png.Rgba(size, size, Render(look, size)));
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "levels"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("run from inside the repository, or give the assets folder");
    }

    /// <summary>RGBA rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(Look look, int size)
    {
        int n = size * Supersample;
        var big = new Vector4[n * n];
        var depth = new float[n * n];
        Array.Fill(depth, float.MaxValue);

        // background: the sky gradient in a rounded square
        float radius = 0.2f * n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cover = RoundedSquare(x + 0.5f, y + 0.5f, n, radius);
                if (cover <= 0) continue;
                var sky = Vector3.Lerp(look.SkyTop, look.SkyBottom, (y + 0.5f) / n);
                big[y * n + x] = new Vector4(sky, 1);
            }

        // the plate: a flat ellipse in the ground's colour, a little darker at its rim
        var cam = new Camera(n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (big[y * n + x].W == 0) continue;
                if (cam.Ground(x + 0.5f, y + 0.5f) is not { } g) continue;
                float r = new Vector2(g.X, g.Z).Length() / Camera.PlateRadius;
                if (r > 1) continue;
                float shade = r > 0.92f ? 0.82f : 1f - 0.08f * r * r;
                // the jelly's shadow on the plate
                float shadow = 1f - 0.25f * MathF.Max(0, 1f - new Vector2(g.X, g.Z + 0.1f).Length() / 1.25f);
                big[y * n + x] = new Vector4(look.Plate * shade * shadow, 1);
            }

        // the jelly
        var light = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.6f));
        var view = -cam.Forward;
        var half = Vector3.Normalize(light + view);
        foreach (var (a, b, c) in look.Mesh.Triangles())
        {
            var pa = cam.Project(a.position); var pb = cam.Project(b.position); var pc = cam.Project(c.position);
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            float area = Edge(pa, pb, pc);
            if (MathF.Abs(area) < 1e-6f) continue;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Edge(pb, pc, p) / area, wb = Edge(pc, pa, p) / area, wc = Edge(pa, pb, p) / area;
                    if (wa < 0 || wb < 0 || wc < 0) continue;
                    float z = wa * pa.Z + wb * pb.Z + wc * pc.Z;
                    int i = y * n + x;
                    if (z >= depth[i] || big[i].W == 0) continue;
                    depth[i] = z;
                    var normal = Vector3.Normalize(wa * a.normal + wb * b.normal + wc * c.normal);
                    if (Vector3.Dot(normal, view) < 0) normal = -normal;
                    float diffuse = MathF.Max(0, Vector3.Dot(normal, light));
                    float gloss = MathF.Pow(MathF.Max(0, Vector3.Dot(normal, half)), 60f);
                    float rim = MathF.Pow(1f - MathF.Max(0, Vector3.Dot(normal, view)), look.FresnelPower);
                    var colour = look.Jelly * (0.55f + 0.45f * diffuse) + look.Rim * (0.55f * rim) + new Vector3(0.75f * gloss);
                    big[i] = new Vector4(Vector3.Min(colour, Vector3.One), 1);
                }
        }

        // average each block of samples into one pixel; the colour is weighted by coverage so the edges stay clean
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector3 sum = Vector3.Zero;
                float alpha = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var s = big[(y * Supersample + sy) * n + x * Supersample + sx];
                        sum += new Vector3(s.X, s.Y, s.Z) * s.W;
                        alpha += s.W;
                    }
                int o = (y * size + x) * 4;
                var c = alpha > 0 ? sum / alpha : Vector3.Zero;
                rgba[o] = Byte(c.X); rgba[o + 1] = Byte(c.Y); rgba[o + 2] = Byte(c.Z);
                rgba[o + 3] = Byte(alpha / (Supersample * Supersample));
            }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Edge(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float Edge(Vector3 a, Vector3 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>1 inside the rounded square filling the n x n image, 0 outside.</summary>
    private static float RoundedSquare(float x, float y, int n, float r)
    {
        float dx = MathF.Max(0, MathF.Abs(x - n / 2f) - (n / 2f - r));
        float dy = MathF.Max(0, MathF.Abs(y - n / 2f) - (n / 2f - r));
        return dx * dx + dy * dy <= r * r ? 1 : 0;
    }
}

/// <summary>An orthographic view from the front and above, as the game's camera looks at the plate.</summary>
public sealed class Camera
{
    public const float PlateRadius = 1.45f;
    private const float Elevation = 38f * MathF.PI / 180f;
    private static readonly Vector3 Centre = new(0, 0.15f, 0);

    private readonly float _scale;
    private readonly float _n;

    public Camera(int n)
    {
        _n = n;
        // the plate's width fills most of the icon
        _scale = n * 0.84f / (2 * PlateRadius);
    }

    /// <summary>The way the camera looks (x right, y up, z forward, as the game's meshes).</summary>
    public Vector3 Forward => new(0, -MathF.Sin(Elevation), MathF.Cos(Elevation));

    private Vector3 Up => new(0, MathF.Cos(Elevation), MathF.Sin(Elevation));

    /// <summary>Pixel x, pixel y (down), depth.</summary>
    public Vector3 Project(Vector3 p)
    {
        var d = p - Centre;
        return new Vector3(_n / 2f + d.X * _scale, _n * 0.5f - Vector3.Dot(d, Up) * _scale, Vector3.Dot(d, Forward));
    }

    /// <summary>The point of the ground plane (y = 0) seen at a pixel, or null when the ray misses it.</summary>
    public Vector3? Ground(float px, float py)
    {
        float sx = (px - _n / 2f) / _scale, sy = (_n * 0.5f - py) / _scale;
        var origin = Centre + new Vector3(sx, 0, 0) + Up * sy;
        if (MathF.Abs(Forward.Y) < 1e-6f) return null;
        float t = -origin.Y / Forward.Y;
        return origin + Forward * t;
    }
}

/// <summary>The first level's jelly: its mesh and colours as the level file gives them.</summary>
public sealed class Look
{
    public required ObjMesh Mesh { get; init; }
    public Vector3 Jelly { get; init; }
    public Vector3 Rim { get; init; }
    public Vector3 SkyTop { get; init; }
    public Vector3 SkyBottom { get; init; }
    public Vector3 Plate { get; init; }
    public float FresnelPower { get; init; }

    public static Look FromLevel(string assets, string levelFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, levelFile)));
        var level = doc.RootElement;
        Vector3 Colour(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        var jelly = level.GetProperty("_jellyMaterial");
        var sky = level.GetProperty("_skyboxMaterial").GetProperty("colors");
        return new Look
        {
            Mesh = ObjMesh.Read(Path.Combine(assets, level.GetProperty("_finalMesh").GetString()!)),
            Jelly = Colour(level.GetProperty("_initialJellyColor")),
            Rim = Colour(jelly.GetProperty("colors").GetProperty("_RimColor")),
            FresnelPower = jelly.GetProperty("floats").GetProperty("_FresnelPower").GetSingle(),
            SkyTop = Colour(sky.GetProperty("_TopColor")),
            SkyBottom = Colour(sky.GetProperty("_BottomColor")),
            Plate = Vector3.One * 0.97f,
        };
    }
}

/// <summary>The vertices and triangles of a Wavefront OBJ file, with smooth normals.</summary>
public sealed class ObjMesh
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<(int, int, int)> _triangles = [];

    public static ObjMesh Read(string path)
    {
        var mesh = new ObjMesh();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts[0] == "v") mesh._positions.Add(new Vector3(float.Parse(parts[1], inv), float.Parse(parts[2], inv), float.Parse(parts[3], inv)));
            else if (parts[0] == "f")
            {
                int Index(string p) => int.Parse(p.Split('/')[0], inv) - 1;
                for (int k = 2; k + 1 < parts.Length; k++) mesh._triangles.Add((Index(parts[1]), Index(parts[k]), Index(parts[k + 1])));
            }
        }
        mesh._normals.AddRange(Enumerable.Repeat(Vector3.Zero, mesh._positions.Count));
        foreach (var (a, b, c) in mesh._triangles)
        {
            var face = Vector3.Cross(mesh._positions[b] - mesh._positions[a], mesh._positions[c] - mesh._positions[a]);
            mesh._normals[a] += face; mesh._normals[b] += face; mesh._normals[c] += face;
        }
        for (int i = 0; i < mesh._normals.Count; i++)
            mesh._normals[i] = mesh._normals[i].LengthSquared() > 0 ? Vector3.Normalize(mesh._normals[i]) : Vector3.UnitY;
        return mesh;
    }

    public IEnumerable<((Vector3 position, Vector3 normal) a, (Vector3 position, Vector3 normal) b, (Vector3 position, Vector3 normal) c)> Triangles()
    {
        foreach (var (a, b, c) in _triangles)
            yield return ((_positions[a], _normals[a]), (_positions[b], _normals[b]), (_positions[c], _normals[c]));
    }
}
