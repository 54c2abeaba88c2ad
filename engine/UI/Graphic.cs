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

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        UISystem.InvalidateLayout();
    }

    internal override void DestroyedByEngine() => UISystem.InvalidateLayout();

    /// <summary>Draws the element into the rectangle (window pixels) with the opacity of its groups.</summary>
    internal abstract void Draw(in UIRect rect, float groupAlpha, float pixelsPerUnit);

    /// <summary>
    /// Adds everything that changes how the element is drawn to the frame's hash; false when its picture can
    /// change unseen by the hash, so that the frame cannot be kept.
    /// </summary>
    internal virtual bool AddLook(ref UIHash h)
    {
        h.Add(Color);
        h.Add(Tint);
        return true;
    }

    /// <summary>A texture's picture in the hash: which it is and the version of its pixels (set by the processor, or drawn into).</summary>
    internal static bool AddTexture(ref UIHash h, Texture? t)
    {
        h.AddIdentity(t);
        if (t is null) return true;
        h.Add(t.Name);
        h.Add(t.Width);
        h.Add(t.Height);
        switch (t)
        {
            case Texture2D t2:
                h.Add(t2.Version);
                return true;
            case RenderTexture rt:
                h.Add(rt.Version);
                return true;
            default:
                return false;
        }
    }

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * groupAlpha);
    }
}
