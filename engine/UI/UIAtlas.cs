using System.Runtime.InteropServices;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.UI;

/// <summary>
/// One device texture that the interface's fonts and soft shadows are all drawn from, so that texts and
/// shadows share the device's batch instead of each changing its texture (plain shapes keep the drawing
/// library's one-pixel texture: sampled without filtering it is the cheapest for a software device). Pictures are packed in rows,
/// each framed by a copy of its edge pixels so that filtered sampling at its border reads what the
/// picture's own clamped texture would. What it holds is grey with an alpha (the fonts' glyphs and the
/// shadows are white), so it keeps two channels, grey and alpha, which the device hands out as RGBA with
/// grey in red, green and blue: the same values a four-channel texture would give, at half the memory. A
/// picture that no longer fits, or one with colour in it, is refused; its owner then draws from its own
/// texture as before. Made on the first draw, dropped with the world.
/// </summary>
internal static unsafe class UIAtlas
{
    private const int Frame = 2;

    /// <summary>Wide enough for the largest glyph picture the drawing library makes for the fonts (2048 pixels) with its frame.</summary>
    public const int Width = 2048 + 2 * Frame, Height = 2048;

    private static uint _id;
    private static int _generation;
    private static int _rowX, _rowY, _rowHeight;
    private static readonly List<nint> _glyphRects = new();

    /// <summary>Whether the interface draws from the atlas; off, every picture keeps its own texture (for comparing the two).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>The atlas as the drawing library sees it, made when missing; false when there is no device or it is off.</summary>
    public static bool TryGet(out Raylib_cs.Texture2D texture)
    {
        texture = default;
        if (!Enabled || !Graphics.IsReady) return false;
        if (_id == 0) Create();
        texture = Texture();
        return _id != 0;
    }

    /// <summary>Bytes the atlas holds on the device (0 while it is not made).</summary>
    internal static long DeviceBytes => _id == 0 ? 0 : (long)Width * Height * BytesPerTexel;

    /// <summary>The atlas's texel format: grey and alpha (see the class).</summary>
    private const PixelFormat Format = PixelFormat.UncompressedGrayAlpha;

    private const int BytesPerTexel = 2;

    /// <summary>Counts the atlases made: what was placed in an earlier one is gone.</summary>
    public static int Generation => _generation;

    private static Raylib_cs.Texture2D Texture() => new() { Id = _id, Width = Width, Height = Height, Mipmaps = 1, Format = Format };

    private static void Create()
    {
        _id = Rlgl.LoadTexture(null, Width, Height, Format, 1);
        if (_id == 0) return;
        _generation++;
        Rlgl.TextureParameters(_id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _rowX = _rowY = _rowHeight = 0;
    }

    /// <summary>
    /// Copies an RGBA picture (rows in memory order) into the atlas; its top-left corner there, or null
    /// when the atlas is off, missing or full, or the picture is not grey (red, green and blue equal in
    /// every texel).
    /// </summary>
    public static (int x, int y)? Place(byte* rgba, int width, int height)
    {
        if (_id == 0 || width <= 0 || height <= 0 || !IsGrey(rgba, width * height)) return null;
        int w = width + 2 * Frame, h = height + 2 * Frame;
        if (w > Width) return null;
        if (_rowX + w > Width)
        {
            _rowY += _rowHeight;
            _rowX = 0;
            _rowHeight = 0;
        }
        if (_rowY + h > Height) return null;
        // framed in native memory: placing a picture leaves no garbage behind
        var framed = (byte*)NativeMemory.Alloc((nuint)w * (nuint)h * BytesPerTexel);
        try
        {
            for (int y = 0; y < h; y++)
            {
                int sy = Math.Clamp(y - Frame, 0, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int sx = Math.Clamp(x - Frame, 0, width - 1);
                    int s = (sy * width + sx) * 4, d = (y * w + x) * BytesPerTexel;
                    framed[d] = rgba[s];
                    framed[d + 1] = rgba[s + 3];
                }
            }
            Rlgl.UpdateTexture(_id, _rowX, _rowY, w, h, Format, framed);
        }
        finally
        {
            NativeMemory.Free(framed);
        }
        var at = (_rowX + Frame, _rowY + Frame);
        _rowX += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    /// <summary>
    /// The font drawn from the atlas: its glyph picture copied in (only the rows its glyphs use) and its
    /// glyph rectangles moved to match. The font itself when it does not fit or there is no atlas.
    /// </summary>
    public static Font Adopt(Font font)
    {
        if (!TryGet(out var atlas) || font.Texture.Id == 0 || font.GlyphCount <= 0) return font;
        int used = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            used = Math.Max(used, (int)MathF.Ceiling(font.Recs[i].Y + font.Recs[i].Height) + font.GlyphPadding + 1);
        used = Math.Min(used, font.Texture.Height);
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Data == null) return font;
        byte* rgba = null;
        try
        {
            if (image.Format == PixelFormat.UncompressedGrayAlpha)
            {
                // only the rows the glyphs use, converted as the drawing library converts them (its general
                // conversion goes through floats for every texel of the whole page)
                rgba = (byte*)NativeMemory.Alloc((nuint)image.Width * (nuint)used * 4);
                GrayAlphaToRgba(new ReadOnlySpan<byte>(image.Data, image.Width * used * 2), new Span<byte>(rgba, image.Width * used * 4));
            }
            else Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (Place(rgba != null ? rgba : (byte*)image.Data, image.Width, used) is not { } at) return font;
            var recs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
            _glyphRects.Add((nint)recs);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var r = font.Recs[i];
                recs[i] = new Rectangle(r.X + at.x, r.Y + at.y, r.Width, r.Height);
            }
            var adopted = font;
            adopted.Texture = atlas;
            adopted.Recs = recs;
            return adopted;
        }
        finally
        {
            if (rgba != null) NativeMemory.Free(rgba);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Whether each of the <paramref name="texels"/> RGBA texels has red, green and blue equal.</summary>
    internal static bool IsGrey(byte* rgba, int texels)
    {
        for (int i = 0; i < texels; i++, rgba += 4)
            if (rgba[0] != rgba[1] || rgba[0] != rgba[2]) return false;
        return true;
    }

    /// <summary>Each byte value v as the drawing library turns it to eight bits again after reading it as v / 255.</summary>
    private static readonly byte[] ThroughNormalized = Enumerable.Range(0, 256).Select(v => (byte)((float)v / 255.0f * 255.0f)).ToArray();

    /// <summary>
    /// Grey-and-alpha texels to RGBA, byte for byte what the drawing library's ImageFormat makes of them
    /// (grey into red, green and blue).
    /// </summary>
    internal static void GrayAlphaToRgba(ReadOnlySpan<byte> grayAlpha, Span<byte> rgba)
    {
        var table = ThroughNormalized;
        for (int i = 0, o = 0; i + 1 < grayAlpha.Length; i += 2, o += 4)
        {
            byte g = table[grayAlpha[i]];
            rgba[o] = g;
            rgba[o + 1] = g;
            rgba[o + 2] = g;
            rgba[o + 3] = table[grayAlpha[i + 1]];
        }
    }

    /// <summary>Drops the atlas (with the world: fonts and shadows are made again after it).</summary>
    public static void Forget()
    {
        if (_id != 0 && Graphics.IsReady) Rlgl.UnloadTexture(_id);
        _id = 0;
        _rowX = _rowY = _rowHeight = 0;
        foreach (var p in _glyphRects) NativeMemory.Free((void*)p);
        _glyphRects.Clear();
    }
}
