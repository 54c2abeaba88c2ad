using Raylib_cs;

namespace ShotCheck;

/// <summary>
/// Checks a screenshot of the installed game against one of the same frame taken from the build tree
/// (same flags, seed and frame time): the pictures must match cell by cell (mean colour of 20x20-pixel
/// cells), and the installed one must show the first level's pink jelly and be a real picture, so two
/// blank or equally broken frames do not pass. Exit 0 when it is the game's picture, 1 when not.
/// </summary>
public static class Program
{
    public const int Cell = 20;
    /// <summary>Per channel, how far a cell's mean colour may be from the reference's.</summary>
    public const int CellTolerance = 16;
    /// <summary>The share of cells allowed to differ (a blinking caret, a particle a frame apart).</summary>
    public const double AllowedDifferentCells = 0.03;
    /// <summary>The least share of the picture the jelly's pink covers at the first level's start.</summary>
    public const double MinJellyShare = 0.04;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ShotCheck INSTALLED.png REFERENCE.png");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var shot = Load(args[0]);
        var reference = Load(args[1]);
        if (shot is null || reference is null) return 1;
        var problems = Compare(shot.Value, reference.Value);
        foreach (var p in problems) Console.Error.WriteLine("ShotCheck: " + p);
        if (problems.Count == 0) Console.WriteLine($"ShotCheck: '{args[0]}' is the game's picture");
        return problems.Count == 0 ? 0 : 1;
    }

    private static (int w, int h, Color[] px)? Load(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"ShotCheck: '{path}' does not exist");
            return null;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                Console.Error.WriteLine($"ShotCheck: '{path}' is not a readable PNG");
                return null;
            }
            var px = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    px[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return (image.Width, image.Height, px);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static List<string> Compare((int w, int h, Color[] px) shot, (int w, int h, Color[] px) reference)
    {
        var problems = new List<string>();
        if ((shot.w, shot.h) != (reference.w, reference.h))
        {
            problems.Add($"the picture is {shot.w}x{shot.h}, the reference {reference.w}x{reference.h}");
            return problems;
        }
        int cells = 0, different = 0;
        for (int cy = 0; cy + Cell <= shot.h; cy += Cell)
            for (int cx = 0; cx + Cell <= shot.w; cx += Cell)
            {
                cells++;
                var a = Mean(shot, cx, cy);
                var b = Mean(reference, cx, cy);
                if (Math.Abs(a.r - b.r) > CellTolerance || Math.Abs(a.g - b.g) > CellTolerance || Math.Abs(a.b - b.b) > CellTolerance) different++;
            }
        if (different > cells * AllowedDifferentCells)
            problems.Add($"{different} of {cells} cells differ from the reference by more than {CellTolerance} in a channel");

        int pink = shot.px.Count(c => c.R > 150 && c.R - c.G > 70 && c.R - c.B > 30);
        if (pink < shot.px.Length * MinJellyShare)
            problems.Add($"the jelly's pink covers {100.0 * pink / shot.px.Length:0.0} % of the picture, less than {100 * MinJellyShare:0} %");
        int colours = shot.px.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();
        if (colours < 64) problems.Add($"the picture has only {colours} distinct colours: it is nearly blank");
        return problems;
    }

    private static (double r, double g, double b) Mean((int w, int h, Color[] px) img, int x0, int y0)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + Cell; y++)
            for (int x = x0; x < x0 + Cell; x++)
            {
                var c = img.px[y * img.w + x];
                r += c.R; g += c.G; b += c.B;
            }
        int n = Cell * Cell;
        return (r / n, g / n, b / n);
    }
}
