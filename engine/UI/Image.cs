using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A coloured or sprite-textured rectangle. Panels get rounded corners of a fixed radius (the corners never
/// stretch with the panel), an optional soft drop shadow and an optional outline; a filled image shows a
/// part of itself by its fill amount, horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fraction shown by a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radius of the rounded corners in reference units (0: square); capped at half the shorter side.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws an ellipse inside the rectangle instead of a rectangle.</summary>
    public bool Ellipse { get; set; }

    /// <summary>For a radial fill: the ring's thickness as a fraction of the radius (0: a full pie).</summary>
    public float RingThickness { get; set; }

    /// <summary>A soft shadow under the shape (alpha 0: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in reference units, y downwards on the screen.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 10);

    /// <summary>How far the shadow's edge blurs out, in reference units.</summary>
    public float ShadowSoftness { get; set; } = 18f;

    /// <summary>An outline round the shape (width 0: none), in reference units.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    internal override bool AddLook(ref UIHash h)
    {
        base.AddLook(ref h);
        h.Add((int)Type);
        h.Add((int)FillMethod);
        h.Add(_fillAmount);
        h.Add(CornerRadius);
        h.Add(Ellipse);
        h.Add(RingThickness);
        h.Add(ShadowColor);
        h.Add(ShadowOffset);
        h.Add(ShadowSoftness);
        h.Add(OutlineWidth);
        h.Add(OutlineColor);
        h.AddIdentity(Sprite);
        if (Sprite is not { } s) return true;
        h.Add(s.Rect);
        return AddTexture(ref h, s.Texture);
    }

    internal override void Draw(in UIRect rect, float groupAlpha, float ppu) => UIDraw.DrawImage(this, rect, groupAlpha, ppu);
}
