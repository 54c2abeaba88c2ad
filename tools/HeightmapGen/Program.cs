namespace HeightmapGen;

/// <summary>
/// Writes the main menu's table cloth height map, assets/textures/menu_table_heightmap.png: a greyscale
/// 64x64 image whose red channel lifts the terrain. The middle, where the plate stands, is flat and low;
/// towards the edges the cloth rises in soft folds. Deterministic: the same bytes on every run.
/// </summary>
public static class Program
{
    public const int Size = 64;

    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindAssets();
        string folder = Path.Combine(root, "textures");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "menu_table_heightmap.png");
        File.WriteAllBytes(path, Png.Greyscale(Size, Size, Heights()));
        Console.WriteLine($"wrote {path}");
        return 0;
    }

    /// <summary>Grey values row by row from the top row.</summary>
    public static byte[] Heights()
    {
        var pixels = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // flat under the plate, rising smoothly outwards
                float rise = Smooth(0.35f, 1.1f, r);
                float folds = 0.5f + 0.5f * MathF.Sin(u * 5.1f + MathF.Sin(v * 2.3f) * 1.7f) * MathF.Cos(v * 3.7f - u * 1.3f);
                float h = rise * (0.35f + 0.65f * folds);
                pixels[y * Size + x] = (byte)Math.Clamp((int)MathF.Round(h * 255f), 0, 255);
            }
        return pixels;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder above the working directory");
    }
}
