using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;

namespace Engine.UI;

/// <summary>The interface's drawing on the graphics device, in window pixels.</summary>
internal static unsafe class UIDraw
{
    private const int CornerSegments = 10;
    
    /// <summary>
    /// Height in render pixels of the surface drawn into; Clip needs it to turn rows counted from
    /// the top into rows counted from the bottom.
    /// </summary>
    private static int _targetHeight;
    private static float _pixelScale = 1f;

    /// <summary>Render pixels per layout pixel of the target being drawn (above 1 on a high-density window).</summary>
    public static float PixelScale => _pixelScale;

    /// <summary>
    /// One target both sets the layout size and receives the pixels; null means the window.
    /// </summary>
    public static void Begin(RenderTexture? target) => Begin(target, target);

    /// <summary>Starts drawing the target's interface into a cleared layer of its size, colours premultiplied by their alpha.</summary>
    public static void BeginLayer(RenderTexture layer, RenderTexture? target)
    {
        // Layout follows the target while the pixels go into the layer, so positions come out the
        // same as in a direct draw.
        Begin(target, layer);
        Rlgl.ClearColor(0, 0, 0, 0);
        // The clear acts on the bound framebuffer, so it must come after Begin has bound the
        // layer.
        Rlgl.ClearScreenBuffers();
        // colour: src·a + dst·(1 − a) as always; alpha: a + dst·(1 − a), the layer's own coverage
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // rlgl only applies the stored factors when the mode is set, so this call has to follow
        // them. With a source alpha of 0.5 on the empty layer, the layer's alpha becomes 0.5;
        // plain alpha blending would multiply it by itself and leave 0.25.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Takes the layout size from target and binds into for the pixels; the two differ only when a
    /// layer is being filled. Must be paired with End, which pops the two matrices pushed here.
    /// </summary>
    private static void Begin(RenderTexture? target, RenderTexture? into)
    {
        // rlgl batches vertices, so what is still pending must be drawn before the target,
        // matrices and blending change under it.
        Rlgl.DrawRenderBatchActive();
        Graphics.SetRenderTarget(into);
        // layout is in screen pixels; a high-density window has more render pixels than screen pixels
        int w = target?.Width ?? Raylib.GetScreenWidth();
        int h = target?.Height ?? Raylib.GetScreenHeight();
        _targetHeight = into?.Height ?? Raylib.GetRenderHeight();
        // A window 720 screen pixels high with 1440 render rows gives 2; a render texture is laid
        // out in its own pixels, so it gives 1. Max keeps a window of zero height from dividing by
        // zero.
        _pixelScale = target is null ? (float)Raylib.GetRenderHeight() / Math.Max(1, h) : 1f;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Top is 0 and bottom is h, so y grows downwards as in the layout rectangles.
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    public static void End()
    {
        // The last batch must go out while the interface's projection, blending and target are
        // still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        // Binds the window again, whatever was bound before Begin.
        Graphics.SetRenderTarget(null);
    }

    // ---- what a kept layer covers ----

    private static bool[]? _cover;
    /// <summary>
    /// Grid size in tiles and tile side in render pixels; they have meaning only while _cover is
    /// not null.
    /// </summary>
    private static int _coverX, _coverY, _coverTile;

    /// <summary>From now on marks the tiles (of the given size in render pixels) that anything drawn touches.</summary>
    public static void StartCovering(bool[] tiles, int tilesX, int tilesY, int tile)
    {
        // The caller's own array is written to directly. Tiles are only ever set to true here, so
        // the caller clears it beforehand, and it must hold at least tilesX * tilesY entries.
        _cover = tiles;
        _coverX = tilesX;
        _coverY = tilesY;
        _coverTile = tile;
    }

    public static void StopCovering() => _cover = null;

    /// <summary>Marks the tiles under a rectangle of screen pixels (with a pixel to spare for filtered edges).</summary>
    private static void Cover(float x, float y, float w, float h)
    {
        // Written as a negated test so that a NaN size is turned away along with zero and negative
        // ones.
        if (_cover is null || !(w > 0 && h > 0)) return;
        float k = _pixelScale;
        // Scales to render pixels, widens by 2 and clamps to the grid. With a scale of 1 and tiles
        // of 16, x = 20 and w = 10 give floor(18 / 16) = 1 to floor(32 / 16) = 2. A rectangle
        // wholly outside the grid ends with its last tile before its first, so the loops mark
        // nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((x * k - 2) / _coverTile)), y0 = Math.Max(0, (int)MathF.Floor((y * k - 2) / _coverTile));
        int x1 = Math.Min(_coverX - 1, (int)MathF.Floor(((x + w) * k + 2) / _coverTile));
        int y1 = Math.Min(_coverY - 1, (int)MathF.Floor(((y + h) * k + 2) / _coverTile));
        for (int ty = y0; ty <= y1; ty++)
            for (int tx = x0; tx <= x1; tx++)
                _cover[ty * _coverX + tx] = true;
    }

    private static void Cover(in Rectangle r) => Cover(r.X, r.Y, r.Width, r.Height);

    private static void Cover(in UIRect r) => Cover(r.X, r.Y, r.Width, r.Height);

    public static RlColor ToRl(Color c) =>
        new(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A));

    private static Rectangle Rec(in UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- images ----

    public static void DrawImage(Image img, in UIRect rect, float groupAlpha, float ppu)
    {
        // ppu turns the image's own lengths (radius, outline, shadow) into pixels, while rect is
        // already in pixels.
        var color = img.DrawColor(groupAlpha);
        // Capped at half the shorter side, where the two corner arcs meet.
        float radius = MathF.Min(img.CornerRadius * ppu, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (img.ShadowColor.A > 0f)
        {
            var sc = img.ShadowColor;
            // The shadow fades with the group and with the image's own colour and tint, so it
            // disappears along with the image.
            float a = sc.A * groupAlpha * img.Color.A * img.Tint.A;
            DrawShadow(img, rect, radius, sc.WithAlpha(a), img.ShadowOffset * ppu, img.ShadowSoftness * ppu);
        }
        // 0.002 is about half a step of an 8-bit alpha. This comes after the shadow and ends the
        // outline too.
        if (color.A <= 0.002f) return;

        if (img.Type == ImageType.Filled)
        {
            DrawFilled(img, rect, radius, color);
            return;
        }
        float ow = img.OutlineWidth * ppu;
        // Sprites are drawn without an outline, as are filled images, which have returned by now.
        if (ow <= 0f || img.Sprite is not null)
        {
            DrawShape(img, rect, radius, color);
            return;
        }
        // an outline is the shape in the outline colour with the shape itself inset over it: two plain
        // fills, far cheaper for the device than stroking the rounded edge
        DrawShape(img, rect, radius, img.OutlineColor.WithAlpha(img.OutlineColor.A * groupAlpha));
        var inner = new UIRect(rect.X + ow, rect.Y + ow, rect.Width - 2 * ow, rect.Height - 2 * ow);
        // Taking the outline width off the radius keeps the band equally wide round the corners. A
        // 100 by 40 shape with an outline of 2 gets an inner shape of 96 by 36; when the outline
        // eats up the whole shape, only the outline colour is drawn.
        if (inner.Width > 0 && inner.Height > 0) DrawShape(img, inner, MathF.Max(0f, radius - ow), color);
    }

    private static void DrawShape(Image img, in UIRect rect, float radius, Color color)
    {
        Cover(rect);
        var c = ToRl(color);
        // A sprite wins over the ellipse and corner settings; one whose texture has no device id
        // falls through to the plain shapes below.
        if (img.Sprite is { } sprite && sprite.Texture.TextureId is var id && id != 0)
        {
            var tex = new Raylib_cs.Texture2D { Id = id, Width = sprite.Texture.Width, Height = sprite.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var sr = sprite.Rect;
            // texture rows start at the bottom: a negative source height draws them the right way up
            Raylib.DrawTexturePro(tex, new Rectangle(sr.X, sr.Y, sr.Z, -sr.W), Rec(rect), Vector2.Zero, 0f, c);
            return;
        }
        if (img.Ellipse)
        {
            DrawEllipse(rect, c);
            return;
        }
        // raylib wants roundness as a share of half the shorter side, so a radius of 10 on a 100
        // by 40 rectangle becomes 2 * 10 / 40 = 0.5. Radii up to half a pixel are drawn as plain
        // rectangles.
        if (radius > 0.5f)
            Raylib.DrawRectangleRounded(Rec(rect), 2f * radius / MathF.Min(rect.Width, rect.Height), CornerSegments, c);
        else
            Raylib.DrawRectangleRec(Rec(rect), c);
    }

    private static void DrawEllipse(in UIRect rect, RlColor c)
    {
        var center = rect.Center;
        // The circle call keeps a fractional centre, whereas raylib's ellipse takes whole pixels,
        // so near-equal sides go to the circle.
        if (MathF.Abs(rect.Width - rect.Height) < 0.5f) Raylib.DrawCircleV(center, rect.Width * 0.5f, c);
        else Raylib.DrawEllipse((int)center.X, (int)center.Y, rect.Width * 0.5f, rect.Height * 0.5f, c);
    }

    private static void DrawShadow(Image img, in UIRect rect, float radius, Color color, Vector2 offset, float softness)
    {
        // one nine-sliced draw of a blurred rounded rectangle: corners keep their shape at any panel size
        float soft = MathF.Max(1f, softness);
        if (img.Ellipse) radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (!ShadowPicture(radius, soft, out var tex, out var source, out int border)) return;
        float half = soft * 0.5f;
        // The picture holds its shape half a blur in from each side, so growing the rectangle by
        // the same amount puts the shape's edge back on the offset rectangle's edge.
        var dest = new Rectangle(rect.X + offset.X - half, rect.Y + offset.Y - half, rect.Width + soft, rect.Height + soft);
        var info = new NPatchInfo
        {
            Source = source,
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        Cover(dest);
        Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0f, ToRl(color));
    }

    private static readonly Dictionary<(int, int), (Engine.Texture2D, int)> _shadows = new();
    /// <summary>
    /// A null value records that the atlas did not take the picture, so placing is not tried again
    /// until the atlas generation changes.
    /// </summary>
    private static readonly Dictionary<(int, int), (Rectangle source, int border)?> _atlasShadows = new();
    private static int _atlasShadowsGeneration;

    /// <summary>
    /// Where the shadow picture of a corner radius and a blur width (both in pixels, rounded to whole pixels)
    /// is drawn from: its place in the atlas, else a texture of its own; made once per pair and kept.
    /// </summary>
    private static bool ShadowPicture(float radius, float soft, out Raylib_cs.Texture2D tex, out Rectangle source, out int border)
    {
        // Rounding lets near-equal sizes share one picture: radius 7.6 and blur 12.3 become the
        // pair (8, 12). Blur stays at least 1 because ShadowPixels divides by it.
        int r = Math.Max(0, (int)MathF.Round(radius)), s = Math.Max(1, (int)MathF.Round(soft));
        var key = (r, s);
        if (UIAtlas.TryGet(out var atlas))
        {
            // Stored places are only good for the atlas generation they were made in, so they must
            // be dropped before any lookup.
            if (_atlasShadowsGeneration != UIAtlas.Generation)
            {
                _atlasShadows.Clear();
                _atlasShadowsGeneration = UIAtlas.Generation;
            }
            if (!_atlasShadows.TryGetValue(key, out var placed))
            {
                placed = PlaceShadow(r, s);
                _atlasShadows[key] = placed;
            }
            if (placed is { } p)
            {
                tex = atlas;
                source = p.source;
                border = p.border;
                return true;
            }
        }
        if (!_shadows.TryGetValue(key, out var made))
        {
            var pixels = ShadowPixels(r, s, out border);
            int n = 2 * border + 2;
            var texture = new Engine.Texture2D(n, n, $"UIShadow{r}x{s}");
            texture.SetPixels(pixels);
            made = (texture, border);
            _shadows[key] = made;
        }
        var (own, b) = made;
        border = b;
        uint id = own.TextureId;
        tex = new Raylib_cs.Texture2D { Id = id, Width = own.Width, Height = own.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        source = new Rectangle(0, 0, own.Width, own.Height);
        // Without a device id there is nothing to draw, and DrawShadow skips the shadow.
        return id != 0;
    }

    // written straight into native memory: a first draw of a shadow leaves no garbage behind
    private static (Rectangle, int)? PlaceShadow(int r, int s)
    {
        int border = ShadowBorder(r, s);
        int n = 2 * border + 2;
        var bytes = (byte*)NativeMemory.Alloc((nuint)n * (nuint)n * 4);
        try
        {
            byte white = Texture.ToByte(1f);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    int i = (y * n + x) * 4;
                    bytes[i] = white;
                    bytes[i + 1] = white;
                    bytes[i + 2] = white;
                    bytes[i + 3] = Texture.ToByte(ShadowAlpha(r, s, n, x, y));
                }
            return UIAtlas.Place(bytes, n, n) is { } at ? (new Rectangle(at.x, at.y, n, n), border) : null;
        }
        finally
        {
            NativeMemory.Free(bytes);
        }
    }

    private static int ShadowBorder(int r, int s) => r + s + 1;

    /// <summary>A white square picture whose alpha is a rounded rectangle of corner radius r blurred over s pixels.</summary>
    private static Color[] ShadowPixels(int r, int s, out int border)
    {
        border = ShadowBorder(r, s);
        int n = border * 2 + 2;
        var pixels = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                pixels[y * n + x] = new Color(1, 1, 1, ShadowAlpha(r, s, n, x, y));
        return pixels;
    }

    /// <summary>The shadow picture's alpha at texel (x, y) of its n × n square.</summary>
    private static float ShadowAlpha(int r, int s, int n, int x, int y)
    {
        // the shape spans the picture less half the blur on each side; d is its signed distance
        float c = n * 0.5f, b = (n - s) * 0.5f;
        float qx = MathF.Abs(x + 0.5f - c) - (b - r), qy = MathF.Abs(y + 0.5f - c) - (b - r);
        float d = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f))
            + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        float t = Math.Clamp(0.5f - d / s, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    internal static void ForgetShadows()
    {
        // Both caches go together with the atlas, since the kept rectangles point into it; the
        // next shadow drawn makes its picture again.
        _shadows.Clear();
        _atlasShadows.Clear();
        UIAtlas.Forget();
    }

    private static void DrawFilled(Image img, in UIRect rect, float radius, Color color)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Radial360:
            {
                float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Thickness is a share of the outer radius, and zero or less means a full disc:
                // 0.2 with an outer radius of 50 leaves a hole of radius 40.
                float inner = outer * (1f - Math.Clamp(img.RingThickness <= 0 ? 1f : img.RingThickness, 0f, 1f));
                Cover(rect);
                // raylib measures angles from the right with y downwards, so -90 starts at the top
                // and runs clockwise; a fill of 0.25 ends at 0, pointing right.
                Raylib.DrawRing(rect.Center, inner, outer, -90f, -90f + 360f * f, 64, ToRl(color));
                return;
            }
            case FillMethod.Horizontal:
                // Keeps the left part of the shape. The shape is still drawn at full size below,
                // so corners and sprites are cut off rather than squeezed.
                Clip((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * f), (int)MathF.Ceiling(rect.Height) + 1);
                break;
            default:
                float h = rect.Height * f;
                // Fills from the bottom up: a rectangle at y = 100 with height 40 and a fill of
                // 0.25 is clipped from y = 130.
                Clip((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Bottom - h), (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(h) + 1);
                break;
        }
        DrawShape(img, rect, radius, color);
        // The shape must be flushed while the scissor is still on, or it would be drawn later
        // without the clip.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clips what follows to a rectangle of screen pixels (the scissor counts rows from the target's bottom).</summary>
    private static void Clip(int x, int y, int w, int h)
    {
        // What was batched earlier must not be clipped, so it is drawn before the scissor goes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        float k = _pixelScale;
        // With a target height of 1440 and a scale of 2, y = 100 and h = 50 give a bottom row of
        // 1440 - 300 = 1140.
        Rlgl.Scissor((int)(x * k), (int)(_targetHeight - (y + h) * k), (int)(Math.Max(0, w) * k), (int)(Math.Max(0, h) * k));
    }

    // ---- raw images ----

    public static void DrawRawImage(RawImage img, in UIRect rect, float groupAlpha)
    {
        var color = img.DrawColor(groupAlpha);
        if (color.A <= 0.002f || img.Texture is not { } t) return;
        uint id = t.TextureId;
        if (id == 0) return;
        // of an image with a known content, only the part over it is drawn (the rest is transparent): the
        // whole image clipped to that part, so every pixel drawn is the very one the whole image gives
        if (!img.ShownPart(rect, _pixelScale, out var part)) return;
        bool clipped = img.ContentRect is not null;
        if (clipped) Clip(part);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var uv = img.UVRect;
        var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Z * t.Width, -uv.W * t.Height);
        Cover(part);
        Raylib.DrawTexturePro(tex, src, Rec(rect), Vector2.Zero, 0f, ToRl(color));
        if (!clipped) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clips what follows to a rectangle of screen pixels that lies on whole pixels of the target.</summary>
    private static void Clip(in UIRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        float k = _pixelScale;
        int x0 = (int)MathF.Round(r.X * k), y0 = (int)MathF.Round(r.Y * k);
        int x1 = (int)MathF.Round(r.Right * k), y1 = (int)MathF.Round(r.Bottom * k);
        Rlgl.Scissor(x0, _targetHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- texts ----

    /// <summary>Marks a line of text with its shadow and outline, a quarter of its size to spare for glyph overhangs.</summary>
    private static void CoverLine(Vector2 pos, float width, float px, Vector2 shadow, float outline)
    {
        // A size of 32 with an outline of 2 gives a margin of 8 + 2 + 2 = 12 around the line and
        // its shadow together.
        float m = px * 0.25f + outline + 2f;
        float x0 = MathF.Min(pos.X, pos.X + shadow.X) - m, y0 = MathF.Min(pos.Y, pos.Y + shadow.Y) - m;
        float x1 = MathF.Max(pos.X, pos.X + shadow.X) + width + m, y1 = MathF.Max(pos.Y, pos.Y + shadow.Y) + px + m;
        Cover(x0, y0, x1 - x0, y1 - y0);
    }

    public static void DrawText(Text text, in UIRect rect, float groupAlpha, float ppu)
    {
        if (text.Value.Length == 0) return;
        var color = text.DrawColor(groupAlpha);
        if (color.A <= 0.002f) return;
        float px = MathF.Max(1f, text.FontSize * ppu);
        // Picked by the final pixel size; this may load the font file on the first draw.
        var font = text.Font.For(px);
        float spacing = text.LetterSpacing * px;
        var layout = text.Layout;
        layout.Update(text.Value, font, px, spacing, rect.Width, text.Wrap);

        int n = layout.Lines.Count;
        float lineStep = px * text.LineSpacing;
        // The last line adds only its own height, not a full step: three lines at size 20 with a
        // spacing of 1.2 take 20 + 2 * 24 = 68.
        float block = px + (n - 1) * lineStep;
        // Alignment counts row by row in threes, so 5 is column 2 (right) and row 1 (middle).
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - block) * 0.5f, _ => rect.Bottom - block };

        var main = ToRl(color);
        // Shadow and outline are multiplied by the text's final alpha so that they fade with it.
        var shadow = ToRl(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A));
        var outline = ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
        float ow = text.OutlineWidth * ppu;
        var so = text.ShadowOffset * ppu;
        for (int i = 0; i < n; i++)
        {
            float w = layout.Widths[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.Right - w };
            // Whole-pixel positions keep the glyphs from being smeared between pixels by
            // filtering.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep));
            if (_cover is not null) CoverLine(pos, w, px, text.ShadowColor.A > 0f ? so : Vector2.Zero, ow);
            fixed (byte* p = layout.Lines[i])
            {
                // raylib reads the text up to a zero byte, so each line's bytes must end with one.
                var s = (sbyte*)p;
                if (text.ShadowColor.A > 0f) Raylib.DrawTextEx(font, s, pos + so, px, spacing, shadow);
                if (ow > 0f)
                {
                    // The outline is eight copies, 45 degrees apart on a circle of the outline's
                    // width, laid over the shadow and under the main text.
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow, px, spacing, outline);
                    }
                }
                Raylib.DrawTextEx(font, s, pos, px, spacing, main);
            }
        }
    }
}
