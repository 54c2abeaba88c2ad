using Raylib = Raylib_cs.Raylib;

namespace Engine.UI;

/// <summary>
/// A TrueType font for interface texts, rasterised by the graphics device at a few pixel sizes (Latin
/// letters with the accents of the western European languages). A text picks the smallest size at least
/// as large as it is drawn. A missing or unreadable file logs one error naming it and draws with the
/// game's font instead (the built-in bitmap font when that is the one missing). Loading waits for the first draw, so headless runs never touch the file.
/// </summary>
public sealed class UIFont
{
    public static readonly int[] RasterSizes = { 28, 56, 112 };

    /// <summary>The largest font file read (the shipped one is a small fraction of it).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static UIFont? _default;
    private readonly Raylib_cs.Font[] _fonts = new Raylib_cs.Font[RasterSizes.Length];
    private readonly Raylib_cs.Font?[] _inAtlas = new Raylib_cs.Font?[RasterSizes.Length];
    private int _atlasGeneration;
    private bool _loaded;
    private bool _failed;

    public UIFont(string path) => Path = path;

    /// <summary>The game's interface font, assets/fonts/Quicksand-Bold.ttf.</summary>
    public static UIFont Default => _default ??= new UIFont(Assets.PathOf("fonts", "Quicksand-Bold.ttf"));

    public string Path { get; }

    /// <summary>True once the file was rasterised; false before the first draw and after a failed load.</summary>
    public bool IsLoaded => _loaded && !_failed;

    /// <summary>The rasterised font for a text drawn at the given pixel size (graphics device only).</summary>
    internal Raylib_cs.Font For(float pixelSize)
    {
        EnsureLoaded();
        if (_failed)
        {
            // another font that failed falls back to the game's own font, and that to the built-in one
            var fallback = Default;
            return fallback != this && fallback.For(pixelSize) is var f && fallback.IsLoaded ? f : Raylib.GetFontDefault();
        }
        int k = RasterSizes.Length - 1;
        for (int i = 0; i < RasterSizes.Length; i++)
            if (RasterSizes[i] >= pixelSize)
            {
                k = i;
                break;
            }
        return Drawn(k);
    }

    /// <summary>The rasterised size as drawn: from the interface atlas when it is there and the glyphs fit in.</summary>
    private Raylib_cs.Font Drawn(int k)
    {
        if (!UIAtlas.TryGet(out _)) return _fonts[k];
        if (_atlasGeneration != UIAtlas.Generation)
        {
            Array.Clear(_inAtlas);
            _atlasGeneration = UIAtlas.Generation;
        }
        return _inAtlas[k] ??= UIAtlas.Adopt(_fonts[k]);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        byte[] bytes;
        try
        {
            bytes = Storage.RegularFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            Fail("no such file");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return;
        }
        // a file cut short or of another kind would have the rasteriser read past its data
        if (TrueTypeCheck.Problem(bytes) is { } problem)
        {
            Fail(problem);
            return;
        }
        var codepoints = Codepoints();
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < RasterSizes.Length; i++)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", bytes, RasterSizes[i], codepoints, codepoints.Length);
            // the window library answers a font it cannot read with its own built-in font
            if (!Raylib.IsFontValid(f) || f.Texture.Id == 0 || f.Texture.Id == builtIn || f.GlyphCount < 95)
            {
                Fail("not a readable TrueType font");
                return;
            }
            Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
            _fonts[i] = f;
        }
    }

    private void Fail(string reason)
    {
        _failed = true;
        Log.Error($"[UIFont::Load] Font file '{Path}' could not be used ({reason}); texts use the default font");
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x152, 0x153, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC });
        return list.ToArray();
    }

    internal static void ResetDefault()
    {
        // fonts live as long as the graphics device; after it closed a new one must be rasterised
        _default = null;
    }
}
