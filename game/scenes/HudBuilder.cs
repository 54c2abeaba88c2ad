using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using VelmoLib.UI;
using Color = Engine.Color;
using static UIStyle;

namespace GameScenes;

/// <summary>
/// Builds the game scene's interface as a designer lays it out, in the 1080x1920 reference: the HUD (level
/// number, level bar with one step per mechanic, the settings gear, one panel per mechanic with its
/// instruction line and next button), the settings menu (<see cref="SettingsMenuBuilder"/>) presented by
/// the menu navigator, and the level-complete screen (<see cref="LevelCompleteBuilder"/>), all made of the
/// style's widgets (<see cref="UIStyle"/>). Everything is driven by the level cycle's events; the mechanics'
/// builders add their own pieces to what this returns.
/// </summary>
public static class HudBuilder
{
    public const float nextButtonSlide = 900f;
    public static readonly Vector2 nextButtonSize = new(520, 160);

    /// <summary>The instruction line of each mechanic's panel (English, the localizer's keys).</summary>
    public static readonly (GameMechanics mechanic, string instruction)[] instructions =
    {
        (GameMechanics.MESH_MANIPULATION, "Press the jelly into shape"),
        (GameMechanics.PAINT_DROPPING, "Pour candies onto the jelly"),
        (GameMechanics.PAINT_POPPING, "Pop the paint balls"),
        (GameMechanics.TAP_TAP, "Tap the jelly!"),
    };

    /// <summary>
    /// Captions under the progress steps, also used as localization keys. buildProgress indexes
    /// them with k from 0 to 3, so there must be at least four, in the same order as the
    /// instructions above. A fifth mechanic also needs the loop count and the step positions there
    /// changed.
    /// </summary>
    private static readonly string[] stepKeys = { "Shape", "Candy", "Pop", "Tap" };

    /// <summary>The step labels' size in reference units: 20 px high on a 540x960 window.</summary>
    public const float stepLabelSize = 40f;
    public const float stepSpacing = 176f;

    /// <summary>The interface over the game scene, with the player's progress record for the settings.</summary>
    public static HudParts build(Scene scene, DataSO? data)
    {
        var hudRoot = new GameObject("HUD Root", scene);
        hudRoot.SetActive(false);
        var parts = new HudParts();

        var uiRoot = new GameObject("UI Root", scene) { Tag = Tags.UI };
        uiRoot.Transform.SetParent(hudRoot.Transform, false);
        buildHud(parts, uiRoot.Transform);
        var settings = SettingsMenuBuilder.build(uiRoot.Transform, data, parts.texts);
        (parts.settingsCanvas, parts.settings, parts.settingsClose) = (settings.canvas, settings.menu, settings.close);
        buildLevelComplete(parts, hudRoot.Transform);
        parts.manager = hudRoot.AddComponent<UIManager>();

        hudRoot.SetActive(true);
        return parts;
    }

    // ---- the HUD ----

    private static void buildHud(HudParts parts, Transform uiRoot)
    {
        var canvasRect = RectTransform.Create("HUD Canvas", uiRoot);
        parts.hudCanvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvasRect.GameObject.AddComponent<UIGameMenuCanvas>()._type = UIMenuType.Game;

        var hud = RectTransform.Create("HUD", canvasRect.Transform).Stretch();
        var hudGroup = hud.GameObject.AddComponent<CanvasGroup>();
        parts.gameplay = hud.GameObject.AddComponent<UIGameplay>();
        parts.gameplay._canvasGroup = hudGroup;

        var general = RectTransform.Create("General", hud.Transform).Stretch();
        parts.gameplay._generalPanel = general.GameObject;
        parts.layout = hud.GameObject.AddComponent<UISafeAreaLayout>();
        parts.layout._canvas = parts.hudCanvas;

        // level number in a pill at the top
        var pill = RectTransform.Create("Level Pill", general.Transform).Place(new Vector2(0.5f, 1f), new Vector2(360, 104), new Vector2(0, -64));
        roundedPanel(pill, card, 52, true);
        var levelText = text(parts, pill.Transform, "Level Text", UILevelNumber.FormatKey.Replace("{0}", "1"), 54, plum, localize: false);
        parts.levelNumber = pill.GameObject.AddComponent<UILevelNumber>();
        parts.levelNumber._text = levelText;
        parts.layout._keepClear.Add(pill);

        buildProgress(parts, general.Transform);

        // the settings gear in the top-right corner
        parts.settingsButton = settingsGear(general.Transform);
        parts.layout._keepClear.Add(parts.settingsButton.GetComponent<RectTransform>()!);

        foreach (var (mechanic, instruction) in instructions)
            parts.panels.Add(buildPanel(parts, hud.Transform, mechanic, instruction));
        parts.gameplay._mechanicPanels.AddRange(parts.panels);
        parts.hints = buildHints(parts, hud.Transform);
    }

    private static void buildProgress(HudParts parts, Transform general)
    {
        var progress = RectTransform.Create("Level Progress", general).Place(new Vector2(0.5f, 1f), new Vector2(720, 150), new Vector2(0, -190));
        parts.layout._keepClear.Add(progress);
        var group = progress.GameObject.AddComponent<CanvasGroup>();
        parts.progressGroup = progress.GameObject.AddComponent<UIProgressBar>();
        parts.progressGroup._canvasGroup = group;
        parts.progressGroup._hideOnMechanic = GameMechanics.TAP_TAP;

        var track = RectTransform.Create("Track", progress.Transform).Place(new Vector2(0.5f, 1f), new Vector2(640, 34), new Vector2(0, -8));
        var trackImage = roundedPanel(track, new Color(1, 1, 1, 0.75f), 17, true);
        trackImage.ShadowSoftness = 10;
        trackImage.ShadowOffset = new Vector2(0, 4);
        var bar = RectTransform.Create("Bar", track.Transform);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(0, -10);
        bar.AnchoredPosition = Vector2.Zero;
        var barImage = roundedPanel(bar, berry, 12, false);
        barImage.RaycastTarget = false;
        parts.levelBar = progress.GameObject.AddComponent<UILevelGameProgress>();
        parts.levelBar._background = trackImage;
        parts.levelBar._progressBar = barImage;
        parts.levelBar._progressBarRectTransform = bar;
        progress.GameObject.AddComponent<UILevelBar>()._bar = parts.levelBar;

        // one step per mechanic under the bar: a ring that fills while that mechanic is played, a label big
        // enough to read on a small window, and a tick once the step is done
        for (int k = 0; k < 4; k++)
        {
            float x = -stepSpacing * 1.5f + stepSpacing * k;
            var step = RectTransform.Create("Step " + (k + 1), progress.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(72, 72), new Vector2(x, -58));
            var disc = step.GameObject.AddComponent<Image>();
            disc.Ellipse = true;
            disc.Color = card;
            disc.ShadowColor = shadow;
            disc.ShadowSoftness = 10;
            disc.ShadowOffset = new Vector2(0, 4);
            disc.RaycastTarget = false;
            var ring = RectTransform.Create("Ring", step.Transform).Stretch(4, 4, 4, 4);
            var ringImage = ring.GameObject.AddComponent<Image>();
            ringImage.Type = ImageType.Filled;
            ringImage.FillMethod = FillMethod.Radial360;
            ringImage.RingThickness = 0.22f;
            ringImage.FillAmount = 0f;
            ringImage.Color = berry;
            ringImage.RaycastTarget = false;
            var number = text(parts, step.Transform, "Number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36, plum, localize: false);
            number.GetComponent<RectTransform>()!.Stretch();
            var tick = RectTransform.Create("Tick", step.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero);
            var tickImage = tick.GameObject.AddComponent<Image>();
            tickImage.Sprite = UISprites.check;
            tickImage.Color = Color.White;
            tickImage.RaycastTarget = false;
            tick.GameObject.SetActive(false);
            var label = text(parts, step.Transform, "Label", stepKeys[k], stepLabelSize, plum);
            var labelRect = label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(stepSpacing - 6, 46), new Vector2(0, -4));
            parts.layout._keepClear.Add(labelRect);
            var item = step.GameObject.AddComponent<UIMechanicProgressItem>();
            item._minProgress = k;
            item._maxProgress = k + 1;
            item._fillImage = ringImage;
            parts.progressItems.Add(item);
            var done = step.GameObject.AddComponent<UIStepTick>();
            done._mechanic = (GameMechanics)k;
            done._disc = disc;
            done._tick = tickImage;
            done._number = number;
            done._openColor = card;
            done._doneColor = berry;
            parts.stepTicks.Add(done);
        }
    }

    private static UIMechanicPanel buildPanel(HudParts parts, Transform hud, GameMechanics mechanic, string instruction)
    {
        var rect = RectTransform.Create("Panel " + mechanic, hud).Stretch();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        UIMechanicPanel panel = mechanic switch
        {
            GameMechanics.MESH_MANIPULATION => rect.GameObject.AddComponent<UIMeshManipulation>(),
            GameMechanics.PAINT_DROPPING => rect.GameObject.AddComponent<UIPaintDrop>(),
            GameMechanics.PAINT_POPPING => rect.GameObject.AddComponent<UIPaintPop>(),
            _ => rect.GameObject.AddComponent<UITapTap>(),
        };
        panel._mechanic = mechanic;
        panel._canvasGroup = group;

        if (panel is UIMeshManipulation shaping)
        {
            // the target shape's outline, drawn by the shaping mechanic into this image's texture
            var outline = RectTransform.Create("Target Outline", rect.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, 40));
            var raw = outline.GameObject.AddComponent<RawImage>();
            raw.Color = new Color(1, 1, 1, 0.85f);
            raw.RaycastTarget = false;
            shaping._outlineImage = raw;
        }

        // the instruction only tells: a press on it goes on to the game (a drag may start anywhere)
        var cardRect = RectTransform.Create("Instruction", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900, 132), new Vector2(0, 330));
        roundedPanel(cardRect, card, 66, true).RaycastTarget = false;
        var line = text(parts, cardRect.Transform, "Instruction Text", instruction, 54, plum);
        line.GetComponent<RectTransform>()!.Stretch(30, 0, 30, 0);
        line.Wrap = true;
        if (panel is UITapTap tap)
        {
            tap._tapText = line;
            tap._scaleTo = 1.08f;
            tap._scaleDuration = 0.45f;
        }

        // the button slides within its slot; the HUD's layout puts the slot where nothing is to be touched
        var slot = RectTransform.Create("Next Slot", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), nextButtonSize, new Vector2(0, 120));
        var next = bigButton(parts, slot.Transform, "Next Button", "Next", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), nextButtonSize, Vector2.Zero, withArrow: true);
        var nextButton = next.GameObject.AddComponent<UINextMechanicButton>();
        nextButton._button = next;
        nextButton._showAnimationMoveDistance = nextButtonSlide;
        panel._nextButton = nextButton;
        parts.nextButtons.Add(nextButton);
        parts.layout.add(cardRect, UISafeAreaLayout.Want.Top);
        parts.layout.add(slot, UISafeAreaLayout.Want.Bottom, nextButton);
        return panel;
    }

    /// <summary>The first-time hints' hand and the ripple under its fingertip, drawn over the panels and taking no press.</summary>
    private static UIFirstTimeHints buildHints(HudParts parts, Transform hud)
    {
        var root = RectTransform.Create("First-Time Hints", hud).Stretch();
        var ripple = RectTransform.Create("Hint Ripple", root.Transform).Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        var rippleImage = ripple.GameObject.AddComponent<Image>();
        rippleImage.Type = ImageType.Filled;
        rippleImage.FillMethod = FillMethod.Radial360;
        rippleImage.RingThickness = 0.18f;
        rippleImage.FillAmount = 1f;
        rippleImage.Color = Color.White;
        rippleImage.RaycastTarget = false;
        var (w, h) = UISprites.HandSize;
        var hand = RectTransform.Create("Hint Hand", root.Transform).Place(Vector2.Zero, new Vector2(UISprites.HandTip.X, 1f - UISprites.HandTip.Y), new Vector2(w, h), Vector2.Zero);
        var handImage = hand.GameObject.AddComponent<Image>();
        handImage.Sprite = UISprites.hand;
        handImage.RaycastTarget = false;
        var hints = root.GameObject.AddComponent<UIFirstTimeHints>();
        hints._hand = hand;
        hints._handImage = handImage;
        hints._ripple = ripple;
        hints._rippleImage = rippleImage;
        hints._canvas = parts.hudCanvas;
        return hints;
    }

    /// <summary>
    /// The shaping panel's match meter (a pill under the instruction with a bar and the match in percent),
    /// the outline's tint by the match, and the sparkles of the ready moment at the jelly.
    /// </summary>
    public static UIShapeMatch buildShapeMatch(HudParts parts, UIMeshManipulation panel, Transform jelly, float readyAt)
    {
        var pill = RectTransform.Create("Shape Match", panel.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560, 96), new Vector2(0, 480));
        roundedPanel(pill, card, 48, true).RaycastTarget = false;
        var track = RectTransform.Create("Match Track", pill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(300, 30), new Vector2(34, 0));
        roundedPanel(track, blush, 15, false).RaycastTarget = false;
        var fill = RectTransform.Create("Match Bar", track.Transform).Stretch(4, 4, 4, 4);
        var bar = fill.GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.Color = berry;
        bar.CornerRadius = 11;
        bar.RaycastTarget = false;
        var percent = text(parts, pill.Transform, "Match Text", UIShapeMatch.MatchKey.Replace("{0}", "0"), 40, plum, localize: false);
        percent.GetComponent<RectTransform>()!.Stretch(350, 0, 20, 0);
        parts.layout.add(pill, UISafeAreaLayout.Want.Top);

        var match = pill.GameObject.AddComponent<UIShapeMatch>();
        match._bar = bar;
        match._percent = percent;
        match._outline = panel._outlineImage;
        match._instruction = panel.Transform.Find("Instruction")?.GetComponentInChildren<Text>();
        match._jelly = jelly;
        match._readyAt = readyAt;
        match._sparkles = readySparkles(jelly.GameObject.Scene);
        parts.shapeMatch = match;
        return match;
    }

    /// <summary>The sparkles of the ready moment: a burst of gold and pink stars thrown up from the jelly.</summary>
    private static Engine.Particles.ParticleSystem readySparkles(Scene? scene)
    {
        var go = new GameObject("Shape Ready Sparkles", scene);
        var ps = go.AddComponent<Engine.Particles.ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.MaxParticles = 90;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Engine.Particles.ParticleBurst(0f, 70)];
        ps.StartLifetime = new Vector2(0.6f, 1.1f);
        ps.StartSpeed = new Vector2(1.6f, 3.2f);
        ps.StartSize = new Vector2(0.08f, 0.2f);
        ps.StartColor = new Color(1f, 0.86f, 0.4f, 1f);
        ps.StartColorB = new Color(1f, 0.6f, 0.85f, 1f);
        ps.Shape = Engine.Particles.ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.GravityModifier = 0.35f;
        ps.Drag = 1.8f;
        ps.SimulationSpace = Engine.Particles.ParticleSimulationSpace.World;
        ps.Blending = BlendMode.Additive;
        ps.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.15f);
        return ps;
    }

    // ---- the level-complete screen ----

    private static void buildLevelComplete(HudParts parts, Transform root) => LevelCompleteBuilder.build(parts, root);

    // ---- pieces: the style's widgets, each text joining the HUD's list ----

    private static Text text(HudParts parts, Transform parent, string name, string value, float size, Color color, bool localize = true) =>
        UIStyle.text(parent, name, value, size, color, localize, parts.texts);

    private static Button bigButton(HudParts parts, Transform parent, string name, string key, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, bool withArrow) =>
        UIStyle.bigButton(parent, name, key, anchor, pivot, size, position, withArrow, parts.texts);
}
