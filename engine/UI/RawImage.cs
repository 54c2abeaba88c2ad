using System.Numerics;

namespace Engine.UI;

/// <summary>Any texture (render textures included) drawn over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown: x, y, width, height in texture coordinates (0..1, v upwards).</summary>
    public Vector4 UVRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Where in the texture anything can be seen (x, y, width, height in texture coordinates, as
    /// <see cref="UVRect"/>), for a texture that is fully transparent everywhere else; null: anywhere. The
    /// image then draws only the part of its rectangle over that place (the transparent rest would change
    /// no pixel), which spares a mostly empty full-screen overlay most of its cost.
    /// </summary>
    public Vector4? ContentRect { get; set; }

    internal override bool AddLook(ref UIHash h)
    {
        base.AddLook(ref h);
        h.Add(UVRect);
        h.Add(ContentRect.HasValue);
        if (ContentRect is { } c) h.Add(c);
        return AddTexture(ref h, Texture);
    }

    internal override void Draw(in UIRect rect, float groupAlpha, float ppu) => UIDraw.DrawRawImage(this, rect, groupAlpha);

    /// <summary>
    /// The part of the image's rectangle that is drawn: all of it without a <see cref="ContentRect"/>, else
    /// the part over the content, widened to whole pixels of the target (<paramref name="pixelScale"/>
    /// target pixels a screen pixel) and kept inside the rectangle. False when nothing of the content is in view.
    /// </summary>
    internal bool ShownPart(in UIRect rect, float pixelScale, out UIRect part)
    {
        part = rect;
        if (ContentRect is not { } c) return true;
        var full = UVRect;
        if (!(full.Z > 0f && full.W > 0f && rect.Width > 0f && rect.Height > 0f)) return false;
        float u0 = MathF.Max(full.X, c.X), u1 = MathF.Min(full.X + full.Z, c.X + c.Z);
        float v0 = MathF.Max(full.Y, c.Y), v1 = MathF.Min(full.Y + full.W, c.Y + c.W);
        if (!(u1 > u0 && v1 > v0)) return false;
        // the screen runs down from the rectangle's top, where the shown texture part has its top (v upwards)
        float k = pixelScale > 0f ? pixelScale : 1f;
        float x0 = rect.X + (u0 - full.X) / full.Z * rect.Width, x1 = rect.X + (u1 - full.X) / full.Z * rect.Width;
        float y0 = rect.Y + (full.Y + full.W - v1) / full.W * rect.Height, y1 = rect.Y + (full.Y + full.W - v0) / full.W * rect.Height;
        x0 = MathF.Floor(MathF.Max(rect.X, x0) * k) / k;
        y0 = MathF.Floor(MathF.Max(rect.Y, y0) * k) / k;
        x1 = MathF.Ceiling(MathF.Min(rect.Right, x1) * k) / k;
        y1 = MathF.Ceiling(MathF.Min(rect.Bottom, y1) * k) / k;
        if (!(x1 > x0 && y1 > y0)) return false;
        part = new UIRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
