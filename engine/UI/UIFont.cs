using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.UI;

/// <summary>
/// A TrueType font for interface texts, rasterised by the graphics device at a few pixel sizes (Latin
/// letters with the accents of the western European languages). A text picks the smallest size at least
/// as large as it is drawn. A missing or unreadable file logs one error naming it and draws with the
/// game's font instead (the built-in bitmap font when that is the one missing). Loading waits for the first draw, so headless runs never touch the file.
/// The rasteriser's picture of each glyph is let go once the font is made (texts draw from the font's
/// page), and a size's own page once its glyphs are copied into the interface atlas; a size whose page was
/// let go is rasterised again from the file when a new atlas needs its glyphs.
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
        bool atlas = UIAtlas.TryGet(out _);
        if (atlas && _atlasGeneration != UIAtlas.Generation)
        {
            Array.Clear(_inAtlas);
            _atlasGeneration = UIAtlas.Generation;
        }
        if (atlas && _inAtlas[k] is { } placed) return placed;
        _inAtlas[k] = null;
        if (!WithOwnPage(k)) return For(RasterSizes[k]); // the fallback font
        if (!atlas) return _fonts[k];
        var adopted = UIAtlas.Adopt(_fonts[k]);
        _inAtlas[k] = adopted;
        if (adopted.Texture.Id != _fonts[k].Texture.Id)
        {
            // drawn from the atlas from now on: the size's own page is not needed
            Rlgl.UnloadTexture(_fonts[k].Texture.Id);
            _fonts[k].Texture.Id = 0;
        }
        return adopted;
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
        for (int i = 0; i < RasterSizes.Length; i++)
            if (!Rasterise(i, bytes)) return;
    }

    /// <summary>Makes size <paramref name="k"/> from the file's bytes; false (with the error logged) when they are not a font.</summary>
    private unsafe bool Rasterise(int k, byte[] bytes)
    {
        var codepoints = Codepoints();
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        var f = Raylib.LoadFontFromMemory(".ttf", bytes, RasterSizes[k], codepoints, codepoints.Length);
        // the window library answers a font it cannot read with its own built-in font
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0 || f.Texture.Id == builtIn || f.GlyphCount < 95)
        {
            Fail("not a readable TrueType font");
            return false;
        }
        Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        // the glyphs' own pictures went into the page; drawing and measuring read the page and the metrics
        for (int g = 0; g < f.GlyphCount; g++)
        {
            Raylib.UnloadImage(f.Glyphs[g].Image);
            f.Glyphs[g].Image = default;
        }
        _fonts[k] = f;
        return true;
    }

    /// <summary>Size <paramref name="k"/> with its own page: rasterised again from the file when the page was let go.</summary>
    private bool WithOwnPage(int k)
    {
        if (_fonts[k].Texture.Id != 0) return true;
        byte[] bytes;
        try
        {
            bytes = Storage.RegularFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return false;
        }
        var old = _fonts[k];
        if (!Rasterise(k, bytes)) return false;
        Raylib.UnloadFont(old); // its glyph table and rectangles (the page is gone already)
        return true;
    }

    /// <summary>Bytes of the sizes' own pages still on the device.</summary>
    internal long OwnPageBytes => Enumerable.Range(0, _fonts.Length).Sum(PageBytes);

    /// <summary>Bytes of size <paramref name="k"/>'s own page on the device (0 once let go).</summary>
    internal long PageBytes(int k) => _fonts[k].Texture.Id != 0 ? (long)_fonts[k].Texture.Width * _fonts[k].Texture.Height * 2 : 0;

    /// <summary>Bytes of the rasteriser's glyph pictures still kept.</summary>
    internal unsafe long GlyphPictureBytes
    {
        get
        {
            long sum = 0;
            foreach (var f in _fonts)
                for (int g = 0; f.Glyphs != null && g < f.GlyphCount; g++)
                    if (f.Glyphs[g].Image.Data != null) sum += (long)f.Glyphs[g].Image.Width * f.Glyphs[g].Image.Height;
            return sum;
        }
    }

    /// <summary>Whether size <paramref name="k"/> is drawn from the current interface atlas.</summary>
    internal bool InAtlas(int k) => _inAtlas[k] is { } f && _atlasGeneration == UIAtlas.Generation && f.Texture.Id != _fonts[k].Texture.Id;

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
