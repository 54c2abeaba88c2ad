/*
 * Assembles the level-complete screen once, hidden, and leaves showing and animating it to the
 * components it wires up. The one entry point creates the canvas, then a switched-off panel, and
 * fills that panel from back to front: backdrop, card with its contents, confetti. Two private
 * helpers each build a row or layer and return the component that owns it, which is stored on the
 * UILevelComplete. References that other builders need go into the HudParts passed in, whose text
 * list also collects the labels made here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace GameScenes;

/// <summary>
/// Builds the level-complete screen as the designers lay it out, in the 1080x1920 reference: a dimmed
/// backdrop with a warm glow that frames the card, the card with its berry rim, the title, three stars,
/// the success ring with its percentage and the label saying what it measures, the next-level button
/// and the confetti in front of it all.
/// </summary>
public static class LevelCompleteBuilder
{
    /// <summary>
    /// Handed to the label without `localize: false`, unlike the percentage, whose string is
    /// already localized when it is passed in.
    /// </summary>
    public const string AccuracyKey = "Accuracy";
    public static readonly Color gold = Color.FromHex("#FFC83D");
    /// <summary>
    /// Pieces pick their colour by index modulo the length, so colours can be added or removed
    /// freely as long as one remains; an empty array would divide by zero.
    /// </summary>
    public static readonly Color[] confettiColors =
    [
        Color.FromHex("#E8578A"), Color.FromHex("#FFC83D"), Color.FromHex("#6EC6F0"),
        Color.FromHex("#8EDB8A"), Color.FromHex("#B98CF0"), Color.FromHex("#FF9A5C"),
    ];
    public const int confettiCount = 70;

    /// <summary>The card's size and its centre's offset from the screen's centre (reference units).</summary>
    public static readonly Vector2 cardSize = new(880, 1120), cardOffset = new(0, 10);

    /// <summary>
    /// Every call creates a new canvas, overwrites the references in `parts` and appends to
    /// `parts.texts`, so one HudParts should go through here once.
    /// </summary>
    public static void build(HudParts parts, Transform root)
    {
        var canvasRect = RectTransform.Create("Level Complete Canvas", root);
        parts.completeCanvas = canvasRect.GameObject.AddComponent<Canvas>();
        parts.completeCanvas.SortOrder = 20;
        // The controller sits on the canvas object, not on the panel, so switching the panel off
        // does not switch the controller off with it.
        var screen = parts.levelComplete = canvasRect.GameObject.AddComponent<UILevelComplete>();
        screen._showDelay = 0.6f;

        var panel = RectTransform.Create("Complete Panel", canvasRect.Transform).Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // Off before the children are added: the components below wake only once the panel is
        // shown, when their fields are already set. Doing this last would let them wake half
        // wired.
        panel.GameObject.SetActive(false);
        screen._completePanel = panel.GameObject;
        screen._canvasGroup = group;

        // the backdrop: the scene dimmed towards the edges around a warm glow behind the card, one layer
        var dim = RectTransform.Create("Dim", panel.Transform).Stretch();
        var backdrop = dim.GameObject.AddComponent<Image>();
        backdrop.Sprite = CardSprites.backdrop;
        backdrop.Color = Color.White;

        // At 880 wide in the 1080 reference, the card leaves a margin of 100 on each side.
        var cardRect = RectTransform.Create("Card", panel.Transform).Place(new Vector2(0.5f, 0.5f), cardSize, cardOffset);
        parts.completeCard = cardRect;
        var cardFace = UIStyle.roundedPanel(cardRect, Color.White, 80, true);
        cardFace.ShadowSoftness = 48;
        cardFace.OutlineWidth = 10;
        cardFace.OutlineColor = UIStyle.berry.WithAlpha(0.85f);
        var title = UIStyle.text(cardRect.Transform, "Title", "Level Complete!", 86, UIStyle.berryDeep, into: parts.texts);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, -100));
        title.ShadowColor = UIStyle.berry.WithAlpha(0.18f);
        title.ShadowOffset = new Vector2(0, 5);

        screen._stars = buildStars(cardRect.Transform);

        var ringBack = RectTransform.Create("Ring Back", cardRect.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), new Vector2(0, -45));
        var back = ringBack.GameObject.AddComponent<Image>();
        back.Type = ImageType.Filled;
        back.FillMethod = FillMethod.Radial360;
        back.RingThickness = 0.15f;
        back.Color = UIStyle.blush;
        back.RaycastTarget = false;
        // Stretched over the blush ring with the same thickness, so the berry fill covers that
        // track exactly as it grows from 0.
        var ring = RectTransform.Create("Ring", ringBack.Transform).Stretch();
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.RingThickness = 0.15f;
        ringImage.Color = UIStyle.berry;
        ringImage.FillAmount = 0f;
        ringImage.RaycastTarget = false;
        // Formatted with 0 to agree with the ring's empty fill before anything animates.
        var percent = UIStyle.text(ringBack.Transform, "Percent", UIPerfectProgress.formatPercent(Localization.localized(UIPerfectProgress.PercentFormatKey), 0), 112, UIStyle.plum, localize: false, into: parts.texts);
        percent.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(330, 140), new Vector2(0, 22));
        var label = UIStyle.text(ringBack.Transform, "Percent Label", AccuracyKey, 44, UIStyle.berryDeep, into: parts.texts);
        label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -70));

        // Added after the ring and the text because it drives both; the same instance goes to
        // `parts` and to the screen.
        parts.perfectProgress = ringBack.GameObject.AddComponent<UIPerfectProgress>();
        parts.perfectProgress._progressBar = ringImage;
        parts.perfectProgress._progressText = percent;
        parts.perfectProgress._animateDuration = 1.2f;
        parts.perfectProgress._animateDelay = 0.25f;
        screen._perfectProgress = parts.perfectProgress;

        parts.nextLevelButton = UIStyle.bigButton(cardRect.Transform, "Next Level Button", "Next Level", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(640, 170), new Vector2(0, 80), withArrow: true, texts: parts.texts);
        parts.nextLevelButton.OnClick += screen.onNextLevelPressed;
        screen._nextLevelButton = parts.nextLevelButton;

        // Parented to the panel rather than the card and created last, so it draws over the card
        // and spans the whole screen.
        screen._confetti = buildConfetti(panel.Transform);
    }

    /// <summary>Three stars in an arc under the title, the middle one larger and higher.</summary>
    private static UIStarRating buildStars(Transform card)
    {
        var row = RectTransform.Create("Stars", card).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(600, 200), new Vector2(0, -290));
        var rating = row.GameObject.AddComponent<UIStarRating>();
        var stars = new Image[UIStarRating.MaxStars];
        // The layout assumes three stars, with index 1 in the centre. Index 0 lands at x -185,
        // size 150, y -12; index 1 at x 0, size 190, y 18; index 2 at x 185. That leaves a gap of
        // 15 between neighbours (110 - 95). Another star count would put the row off centre.
        for (int i = 0; i < stars.Length; i++)
        {
            bool middle = i == 1;
            float size = middle ? 190 : 150;
            var star = RectTransform.Create("Star " + (i + 1), row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((i - 1) * 185, middle ? 18 : -12));
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = CardSprites.star;
            // Stars start in the rating's own pale colour, so the unlit look is defined in one
            // place.
            image.Color = rating._paleColor;
            image.RaycastTarget = false;
            stars[i] = image;
        }
        rating._stars = stars;
        rating._litColor = gold;
        return rating;
    }

    /// <summary>The confetti: small rounded pieces in the party colours, in front of the card, hidden until the card shows.</summary>
    private static UIConfetti buildConfetti(Transform panel)
    {
        var layer = RectTransform.Create("Confetti", panel).Stretch();
        var confetti = layer.GameObject.AddComponent<UIConfetti>();
        var pieces = new RectTransform[confettiCount];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Every third piece is round, a 26 square with corner radius 13; the others are strips
            // 18 to 30 wide and 34 to 54 high. Piece 7, for example, is a strip of 30 by 44 in
            // colour 1.
            bool strip = i % 3 != 0;
            var size = strip ? new Vector2(18 + i % 4 * 4, 34 + i % 5 * 5) : new Vector2(26, 26);
            // All pieces start stacked at the bottom centre of the layer; nothing here spreads
            // them out.
            var piece = RectTransform.Create("Confetti " + i, layer.Transform).Place(new Vector2(0.5f, 0f), size, Vector2.Zero);
            var image = piece.GameObject.AddComponent<Image>();
            image.Color = confettiColors[i % confettiColors.Length];
            image.CornerRadius = strip ? 5 : 13;
            image.RaycastTarget = false;
            // Each piece is switched off by itself, so showing the panel does not reveal it; it
            // needs its own activation.
            piece.GameObject.SetActive(false);
            pieces[i] = piece;
        }
        confetti._pieces = pieces;
        return confetti;
    }
}
