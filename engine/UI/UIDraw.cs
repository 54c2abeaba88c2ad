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
    
    private static int _targetHeight;
    private static float _pixelScale = 1f;

    public static void Begin(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        Graphics.SetRenderTarget(target);
        // layout is in screen pixels; a high-density window has more render pixels than screen pixels
        int w = target?.Width ?? Raylib.GetScreenWidth();
        int h = target?.Height ?? Raylib.GetScreenHeight();
        _targetHeight = target?.Height ?? Raylib.GetRenderHeight();
        _pixelScale = target is null ? (float)Raylib.GetRenderHeight() / Math.Max(1, h) : 1f;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Graphics.SetRenderTarget(null);
    }

    public static RlColor ToRl(Color c) =>
        new(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A));

    private static Rectangle Rec(in UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- images ----

    public static void DrawImage(Image img, in UIRect rect, float groupAlpha, float ppu)
    {
        var color = img.DrawColor(groupAlpha);
        float radius = MathF.Min(img.CornerRadius * ppu, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (img.ShadowColor.A > 0f)
        {
            var sc = img.ShadowColor;
            float a = sc.A * groupAlpha * img.Color.A * img.Tint.A;
            DrawShadow(img, rect, radius, sc.WithAlpha(a), img.ShadowOffset * ppu, img.ShadowSoftness * ppu);
        }
        if (color.A <= 0.002f) return;

        if (img.Type == ImageType.Filled)
        {
            DrawFilled(img, rect, radius, color);
            return;
        }
        float ow = img.OutlineWidth * ppu;
        if (ow <= 0f || img.Sprite is not null)
        {
            DrawShape(img, rect, radius, color);
            return;
        }
        // an outline is the shape in the outline colour with the shape itself inset over it: two plain
        // fills, far cheaper for the device than stroking the rounded edge
        DrawShape(img, rect, radius, img.OutlineColor.WithAlpha(img.OutlineColor.A * groupAlpha));
        var inner = new UIRect(rect.X + ow, rect.Y + ow, rect.Width - 2 * ow, rect.Height - 2 * ow);
        if (inner.Width > 0 && inner.Height > 0) DrawShape(img, inner, MathF.Max(0f, radius - ow), color);
    }

    private static void DrawShape(Image img, in UIRect rect, float radius, Color color)
    {
        var c = ToRl(color);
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
        if (radius > 0.5f)
            Raylib.DrawRectangleRounded(Rec(rect), 2f * radius / MathF.Min(rect.Width, rect.Height), CornerSegments, c);
        else
            Raylib.DrawRectangleRec(Rec(rect), c);
    }

    private static void DrawEllipse(in UIRect rect, RlColor c)
    {
        var center = rect.Center;
        if (MathF.Abs(rect.Width - rect.Height) < 0.5f) Raylib.DrawCircleV(center, rect.Width * 0.5f, c);
        else Raylib.DrawEllipse((int)center.X, (int)center.Y, rect.Width * 0.5f, rect.Height * 0.5f, c);
    }

    private static void DrawShadow(Image img, in UIRect rect, float radius, Color color, Vector2 offset, float softness)
    {
        // one nine-sliced draw of a blurred rounded rectangle: corners keep their shape at any panel size
        float soft = MathF.Max(1f, softness);
        if (img.Ellipse) radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var (texture, border) = ShadowTexture(radius, soft);
        uint id = texture.TextureId;
        if (id == 0) return;
        var tex = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        float half = soft * 0.5f;
        var dest = new Rectangle(rect.X + offset.X - half, rect.Y + offset.Y - half, rect.Width + soft, rect.Height + soft);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0f, ToRl(color));
    }

    private static readonly Dictionary<(int, int), (Engine.Texture2D, int)> _shadows = new();

    /// <summary>
    /// A white texture whose alpha is a rounded rectangle of the given corner radius blurred over the given
    /// width (both in pixels, rounded to whole pixels); made once per pair and kept.
    /// </summary>
    private static (Engine.Texture2D texture, int border) ShadowTexture(float radius, float soft)
    {
        int r = Math.Max(0, (int)MathF.Round(radius)), s = Math.Max(1, (int)MathF.Round(soft));
        if (_shadows.TryGetValue((r, s), out var made)) return made;
        int border = r + s + 1;
        int n = border * 2 + 2;
        var texture = new Engine.Texture2D(n, n, $"UIShadow{r}x{s}");
        var pixels = new Color[n * n];
        // the shape spans the texture less half the blur on each side; d is its signed distance
        float c = n * 0.5f, b = (n - s) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float qx = MathF.Abs(x + 0.5f - c) - (b - r), qy = MathF.Abs(y + 0.5f - c) - (b - r);
                float d = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f))
                    + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                float t = Math.Clamp(0.5f - d / s, 0f, 1f);
                pixels[y * n + x] = new Color(1, 1, 1, t * t * (3 - 2 * t));
            }
        texture.SetPixels(pixels);
        made = (texture, border);
        _shadows[(r, s)] = made;
        return made;
    }

    internal static void ForgetShadows() => _shadows.Clear();

    private static void DrawFilled(Image img, in UIRect rect, float radius, Color color)
    {
        float f = img.FillAmount;
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Radial360:
            {
                float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                float inner = outer * (1f - Math.Clamp(img.RingThickness <= 0 ? 1f : img.RingThickness, 0f, 1f));
                Raylib.DrawRing(rect.Center, inner, outer, -90f, -90f + 360f * f, 64, ToRl(color));
                return;
            }
            case FillMethod.Horizontal:
                Clip((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * f), (int)MathF.Ceiling(rect.Height) + 1);
                break;
            default:
                float h = rect.Height * f;
                Clip((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Bottom - h), (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(h) + 1);
                break;
        }
        DrawShape(img, rect, radius, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clips what follows to a rectangle of screen pixels (the scissor counts rows from the target's bottom).</summary>
    private static void Clip(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        float k = _pixelScale;
        Rlgl.Scissor((int)(x * k), (int)(_targetHeight - (y + h) * k), (int)(Math.Max(0, w) * k), (int)(Math.Max(0, h) * k));
    }

    // ---- raw images ----

    public static void DrawRawImage(RawImage img, in UIRect rect, float groupAlpha)
    {
        var color = img.DrawColor(groupAlpha);
        if (color.A <= 0.002f || img.Texture is not { } t) return;
        uint id = t.TextureId;
        if (id == 0) return;
        var tex = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var uv = img.UVRect;
        var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Z * t.Width, -uv.W * t.Height);
        Raylib.DrawTexturePro(tex, src, Rec(rect), Vector2.Zero, 0f, ToRl(color));
    }

    // ---- texts ----

    public static void DrawText(Text text, in UIRect rect, float groupAlpha, float ppu)
    {
        if (text.Value.Length == 0) return;
        var color = text.DrawColor(groupAlpha);
        if (color.A <= 0.002f) return;
        float px = MathF.Max(1f, text.FontSize * ppu);
        var font = text.Font.For(px);
        float spacing = text.LetterSpacing * px;
        var layout = text.Layout;
        layout.Update(text.Value, font, px, spacing, rect.Width, text.Wrap);

        int n = layout.Lines.Count;
        float lineStep = px * text.LineSpacing;
        float block = px + (n - 1) * lineStep;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - block) * 0.5f, _ => rect.Bottom - block };

        var main = ToRl(color);
        var shadow = ToRl(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A));
        var outline = ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
        float ow = text.OutlineWidth * ppu;
        var so = text.ShadowOffset * ppu;
        for (int i = 0; i < n; i++)
        {
            float w = layout.Widths[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.Right - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineStep));
            fixed (byte* p = layout.Lines[i])
            {
                var s = (sbyte*)p;
                if (text.ShadowColor.A > 0f) Raylib.DrawTextEx(font, s, pos + so, px, spacing, shadow);
                if (ow > 0f)
                {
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
