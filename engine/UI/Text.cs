using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text drawn in a TrueType font at a size in reference units, aligned in its rectangle, optionally
/// wrapped at word boundaries to the rectangle's width, with an optional outline and drop shadow. Texts do
/// not take presses unless asked (<see cref="Graphic.RaycastTarget"/> starts false).
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value) return;
            _value = value;
            Layout.Invalidate();
        }
    }

    public UIFont Font { get; set; } = UIFont.Default;

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float LetterSpacing { get; set; } = 0.02f;

    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces so that none is wider than the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in reference units, y downwards on the screen.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);

    internal TextLayout Layout { get; } = new();

    internal override bool AddLook(ref UIHash h)
    {
        base.AddLook(ref h);
        h.Add(_value);
        h.AddIdentity(Font);
        h.Add(Font.Path);
        h.Add(FontSize);
        h.Add(LetterSpacing);
        h.Add(LineSpacing);
        h.Add((int)Alignment);
        h.Add(Wrap);
        h.Add(OutlineWidth);
        h.Add(OutlineColor);
        h.Add(ShadowColor);
        h.Add(ShadowOffset);
        return true;
    }

    internal override void Draw(in UIRect rect, float groupAlpha, float ppu) => UIDraw.DrawText(this, rect, groupAlpha, ppu);
}
