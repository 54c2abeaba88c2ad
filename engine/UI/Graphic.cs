using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Something an interface element draws in a tint colour: images, raw images, texts. Its alpha fades with
/// the tweening facility; the opacity groups above it multiply in when it is drawn.
/// </summary>
public abstract class Graphic : Behaviour, IHasColor, IFadeable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier set by a button for its pressed and disabled looks; leaves <see cref="Color"/> alone.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether a press on this element is taken by the interface (it blocks the game under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();

    /// <summary>Draws the element into the rectangle (window pixels) with the opacity of its groups.</summary>
    internal abstract void Draw(in UIRect rect, float groupAlpha, float pixelsPerUnit);

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * groupAlpha);
    }
}
