using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib.UI;
using Color = Engine.Color;

/// <summary>
/// The game's look for every screen, in the 1080x1920 reference: the palette (berry on white cards over
/// blush, plum for text) and the widgets the screens are made of (a rounded card with its soft shadow, a
/// text that is looked up in the player's language, the big glossy berry button). The HUD, the settings,
/// the level-complete card, the menus, the developer panel and the photo card are all built from these.
/// </summary>
public static class UIStyle
{
    public static readonly Color berry = Color.FromHex("#E8578A");
    public static readonly Color berryDeep = Color.FromHex("#C93F70");
    public static readonly Color plum = Color.FromHex("#6E2A4C");
    public static readonly Color blush = Color.FromHex("#F9DCE6");
    public static readonly Color card = new(1f, 1f, 1f, 0.94f);
    public static readonly Color shadow = new(0.36f, 0.1f, 0.24f, 0.34f);

    /// <summary>A rounded panel of <paramref name="color"/>, with the cards' soft drop shadow when asked.</summary>
    public static Image roundedPanel(RectTransform rect, Color color, float radius, bool withShadow)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        if (withShadow)
        {
            image.ShadowColor = shadow;
            image.ShadowOffset = new Vector2(0, 10);
            image.ShadowSoftness = 34;
        }
        return image;
    }

    /// <summary>
    /// A text centred in a rectangle the size of its parent, localized by its own text unless told not
    /// to; it joins <paramref name="into"/> when given (a screen's list of its texts).
    /// </summary>
    public static Text text(Transform parent, string name, string value, float size, Color color, bool localize = true, List<Text>? into = null)
    {
        var rect = RectTransform.Create(name, parent).Stretch();
        var t = rect.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        if (localize) rect.GameObject.AddComponent<TextLocalization>();
        into?.Add(t);
        return t;
    }

    /// <summary>A big glossy berry button with a white label (and an arrow); its label joins <paramref name="texts"/> when given.</summary>
    public static Button bigButton(Transform parent, string name, string key, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, bool withArrow, List<Text>? texts = null)
    {
        var rect = RectTransform.Create(name, parent).Place(anchor, pivot, size, position);
        var face = roundedPanel(rect, berry, size.Y * 0.5f, true);
        face.OutlineWidth = 5;
        face.OutlineColor = berryDeep;
        var gloss = RectTransform.Create("Gloss", rect.Transform);
        gloss.AnchorMin = new Vector2(0, 0.5f);
        gloss.AnchorMax = Vector2.One;
        gloss.Pivot = new Vector2(0.5f, 1f);
        gloss.SizeDelta = new Vector2(-size.Y * 0.7f, -size.Y * 0.16f);
        gloss.AnchoredPosition = new Vector2(0, -size.Y * 0.09f);
        var glossImage = gloss.GameObject.AddComponent<Image>();
        glossImage.Color = new Color(1, 1, 1, 0.17f);
        glossImage.CornerRadius = size.Y * 0.2f;
        glossImage.RaycastTarget = false;
        var label = text(rect.Transform, "Label", key, size.Y * 0.4f, Color.White, into: texts);
        label.ShadowColor = berryDeep.WithAlpha(0.55f);
        label.ShadowOffset = new Vector2(0, 4);
        if (withArrow)
        {
            label.GetComponent<RectTransform>()!.Stretch(0, 0, size.Y * 0.45f, 0);
            var arrow = RectTransform.Create("Arrow", rect.Transform).Place(new Vector2(1f, 0.5f), new Vector2(size.Y * 0.5f, size.Y * 0.5f), new Vector2(-size.Y * 0.32f, 0));
            var arrowImage = arrow.GameObject.AddComponent<Image>();
            arrowImage.Sprite = UISprites.arrow;
            arrowImage.RaycastTarget = false;
        }
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>The round settings gear on a card, for a screen's top-right corner; a press presents the settings.</summary>
    public static Button settingsGear(Transform parent)
    {
        var gear = RectTransform.Create("Settings Button", parent).Place(new Vector2(1f, 1f), new Vector2(124, 124), new Vector2(-48, -54));
        var gearBg = roundedPanel(gear, card, 62, true);
        var icon = RectTransform.Create("Gear", gear.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(78, 78), Vector2.Zero);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = UISprites.gear;
        iconImage.Color = berry;
        iconImage.RaycastTarget = false;
        var button = gear.GameObject.AddComponent<Button>();
        button.TargetGraphic = gearBg;
        button.OnClick += () => UIManager.instance?.present(UIMenuType.Settings);
        return button;
    }
}
