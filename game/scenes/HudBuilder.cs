using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using VelmoLib.UI;
using Color = Engine.Color;

/// <summary>
/// Builds the game scene's interface as a designer lays it out, in the 1080x1920 reference: the HUD (level
/// number, level bar with one step per mechanic, the settings gear, one panel per mechanic with its
/// instruction line and next button), the settings menu (sound and vibration) presented by the menu
/// navigator, and the level-complete screen. Everything is driven by the level cycle's events.
/// </summary>
public static class HudBuilder
{
    public static readonly Color berry = Color.FromHex("#E8578A");
    public static readonly Color berryDeep = Color.FromHex("#C93F70");
    public static readonly Color plum = Color.FromHex("#6E2A4C");
    public static readonly Color blush = Color.FromHex("#F9DCE6");
    public static readonly Color card = new(1f, 1f, 1f, 0.94f);
    public static readonly Color shadow = new(0.36f, 0.1f, 0.24f, 0.34f);

    public const float nextButtonSlide = 900f;

    /// <summary>The instruction line of each mechanic's panel (English, the localizer's keys).</summary>
    public static readonly (GameMechanics mechanic, string instruction)[] instructions =
    {
        (GameMechanics.MESH_MANIPULATION, "Press the jelly into shape"),
        (GameMechanics.PAINT_DROPPING, "Pour candies onto the jelly"),
        (GameMechanics.PAINT_POPPING, "Pop the paint balls"),
        (GameMechanics.TAP_TAP, "Tap the jelly!"),
    };

    private static readonly string[] stepKeys = { "Shape", "Candy", "Pop", "Tap" };

    /// <summary>The game scene's interface line: the HUD over the scene, with the player's progress record.</summary>
    public static void install(Scene scene, GameSceneParts parts) => build(scene, parts.gameData._data);

    public static HudParts build(Scene scene, DataSO? data)
    {
        Localization.startForRun(() => Scenes.Preloaded<LocalizationData>(GameScenePreload.LocalizationKey) ?? LocalizationData.loadFolder());

        var hudRoot = new GameObject("HUD Root", scene);
        hudRoot.SetActive(false);
        var parts = hudRoot.AddComponent<HudParts>();

        var uiRoot = new GameObject("UI Root", scene) { Tag = Tags.UI };
        uiRoot.Transform.SetParent(hudRoot.Transform, false);
        buildHud(parts, uiRoot.Transform);
        buildSettings(parts, uiRoot.Transform, data);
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

        // level number in a pill at the top
        var pill = RectTransform.Create("Level Pill", general.Transform).Place(new Vector2(0.5f, 1f), new Vector2(360, 104), new Vector2(0, -64));
        roundedPanel(pill, card, 52, true);
        var levelText = text(parts, pill.Transform, "Level Text", UILevelNumber.FormatKey.Replace("{0}", "1"), 54, plum, localize: false);
        parts.levelNumber = pill.GameObject.AddComponent<UILevelNumber>();
        parts.levelNumber._text = levelText;

        buildProgress(parts, general.Transform);

        // the settings gear in the top-right corner
        var gear = RectTransform.Create("Settings Button", general.Transform).Place(new Vector2(1f, 1f), new Vector2(124, 124), new Vector2(-48, -54));
        var gearBg = roundedPanel(gear, card, 62, true);
        var icon = RectTransform.Create("Gear", gear.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(78, 78), Vector2.Zero);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = UISprites.gear;
        iconImage.Color = berry;
        iconImage.RaycastTarget = false;
        parts.settingsButton = gear.GameObject.AddComponent<Button>();
        parts.settingsButton.TargetGraphic = gearBg;
        parts.settingsButton.OnClick += () => UIManager.instance?.present(UIMenuType.Settings);

        foreach (var (mechanic, instruction) in instructions)
            parts.panels.Add(buildPanel(parts, hud.Transform, mechanic, instruction));
        parts.gameplay._mechanicPanels.AddRange(parts.panels);
    }

    private static void buildProgress(HudParts parts, Transform general)
    {
        var progress = RectTransform.Create("Level Progress", general).Place(new Vector2(0.5f, 1f), new Vector2(720, 150), new Vector2(0, -190));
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

        // one step per mechanic under the bar: a ring that fills while that mechanic is played
        for (int k = 0; k < 4; k++)
        {
            float x = -240 + 160 * k;
            var step = RectTransform.Create("Step " + (k + 1), progress.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(64, 64), new Vector2(x, -62));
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
            var number = text(parts, step.Transform, "Number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, plum, localize: false);
            number.GetComponent<RectTransform>()!.Stretch();
            var label = text(parts, step.Transform, "Label", stepKeys[k], 26, plum.WithAlpha(0.8f));
            label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(150, 34), new Vector2(0, -4));
            var item = step.GameObject.AddComponent<UIMechanicProgressItem>();
            item._minProgress = k;
            item._maxProgress = k + 1;
            item._fillImage = ringImage;
            parts.progressItems.Add(item);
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

        var cardRect = RectTransform.Create("Instruction", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900, 132), new Vector2(0, 330));
        roundedPanel(cardRect, card, 66, true);
        var line = text(parts, cardRect.Transform, "Instruction Text", instruction, 54, plum);
        line.GetComponent<RectTransform>()!.Stretch(30, 0, 30, 0);
        line.Wrap = true;
        if (panel is UITapTap tap)
        {
            tap._tapText = line;
            tap._scaleTo = 1.08f;
            tap._scaleDuration = 0.45f;
        }

        var next = bigButton(parts, rect.Transform, "Next Button", "Next", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520, 160), new Vector2(0, 120), withArrow: true);
        var nextButton = next.GameObject.AddComponent<UINextMechanicButton>();
        nextButton._button = next;
        nextButton._showAnimationMoveDistance = nextButtonSlide;
        panel._nextButton = nextButton;
        parts.nextButtons.Add(nextButton);
        return panel;
    }

    // ---- the settings menu ----

    /// <summary>The settings menu canvas (sound and vibration) under a UI root, presented by the menu navigator.</summary>
    public static void buildSettings(HudParts parts, Transform uiRoot, DataSO? data)
    {
        var canvasRect = RectTransform.Create("Settings Canvas", uiRoot);
        parts.settingsCanvas = canvasRect.GameObject.AddComponent<Canvas>();
        var dim = canvasRect.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.3f, 0.08f, 0.2f, 0.35f);
        canvasRect.GameObject.AddComponent<UIGameMenuCanvas>()._type = UIMenuType.Settings;
        parts.settings = canvasRect.GameObject.AddComponent<UISettingsMenu>();
        parts.settings._data = data;

        var menu = RectTransform.Create("Settings Menu", canvasRect.Transform).Stretch();
        menu.GameObject.AddComponent<CanvasGroup>();
        var panel = RectTransform.Create("Card", menu.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(820, 840), new Vector2(0, 60));
        roundedPanel(panel, Color.White, 70, true).ShadowSoftness = 40;
        var title = text(parts, panel.Transform, "Title", "Settings", 80, berryDeep);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -95));

        var (soundButton, soundImage) = toggleRow(parts, panel.Transform, "Sound", 100);
        var sound = soundButton.GameObject.AddComponent<UIStateButton>();
        sound._button = soundButton;
        sound._buttonImage = soundImage;
        sound._on = UISprites.toggleOn;
        sound._off = UISprites.toggleOff;
        sound._basicAudioSO = GameAudio.buttonClick();
        var source = soundButton.GameObject.AddComponent<Engine.Audio.AudioSource>();
        source.OutputAudioMixerGroup = GameAudio.sfxGroup();
        sound._audioSource = source;
        parts.settings._soundButton = sound;

        var (vibrationButton, vibrationImage) = toggleRow(parts, panel.Transform, "Vibration", -70);
        var vibration = vibrationButton.GameObject.AddComponent<UISwitch>();
        vibration._button = vibrationButton;
        vibration._on = UISprites.toggleOn;
        vibration._off = UISprites.toggleOff;
        var offText = text(parts, vibrationButton.Transform, "Off Label", "Off", 34, plum.WithAlpha(0.7f));
        offText.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(120, 60), new Vector2(-12, 0));
        offText.Alignment = TextAnchor.MiddleRight;
        vibration._text = offText;
        parts.settings._vibrationSwitch = vibration;
        _ = vibrationImage;

        parts.settingsClose = bigButton(parts, panel.Transform, "Close Button", "Close", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 64), withArrow: false);
        parts.settingsClose.OnClick += parts.settings.close;
    }

    private static (Button button, Image image) toggleRow(HudParts parts, Transform card, string key, float y)
    {
        var row = RectTransform.Create(key + " Row", card).Place(new Vector2(0.5f, 0.5f), new Vector2(680, 140), new Vector2(0, y));
        roundedPanel(row, blush.WithAlpha(0.6f), 40, false).RaycastTarget = false;
        var label = text(parts, row.Transform, "Label", key, 56, plum);
        label.Alignment = TextAnchor.MiddleLeft;
        label.GetComponent<RectTransform>()!.Stretch(44, 0, 260, 0);
        var toggle = RectTransform.Create("Toggle", row.Transform).Place(new Vector2(1f, 0.5f), new Vector2(168, 94), new Vector2(-40, 0));
        var image = toggle.GameObject.AddComponent<Image>();
        image.Sprite = UISprites.toggleOn;
        var button = toggle.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, image);
    }

    // ---- the level-complete screen ----

    private static void buildLevelComplete(HudParts parts, Transform root)
    {
        var canvasRect = RectTransform.Create("Level Complete Canvas", root);
        parts.completeCanvas = canvasRect.GameObject.AddComponent<Canvas>();
        parts.completeCanvas.SortOrder = 20;
        parts.levelComplete = canvasRect.GameObject.AddComponent<UILevelComplete>();
        parts.levelComplete._showDelay = 0.6f;

        var panel = RectTransform.Create("Complete Panel", canvasRect.Transform).Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        panel.GameObject.SetActive(false);
        parts.levelComplete._completePanel = panel.GameObject;
        parts.levelComplete._canvasGroup = group;

        var dim = RectTransform.Create("Dim", panel.Transform).Stretch();
        dim.GameObject.AddComponent<Image>().Color = new Color(0.32f, 0.08f, 0.2f, 0.38f);

        var cardRect = RectTransform.Create("Card", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(880, 1040), new Vector2(0, 40));
        roundedPanel(cardRect, Color.White, 80, true).ShadowSoftness = 48;
        var title = text(parts, cardRect.Transform, "Title", "Level Complete!", 86, berryDeep);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, -110));
        title.ShadowColor = berry.WithAlpha(0.18f);
        title.ShadowOffset = new Vector2(0, 5);

        var ringBack = RectTransform.Create("Ring Back", cardRect.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 50));
        var back = ringBack.GameObject.AddComponent<Image>();
        back.Type = ImageType.Filled;
        back.FillMethod = FillMethod.Radial360;
        back.RingThickness = 0.16f;
        back.Color = blush;
        back.RaycastTarget = false;
        var ring = RectTransform.Create("Ring", ringBack.Transform).Stretch();
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.RingThickness = 0.16f;
        ringImage.Color = berry;
        ringImage.FillAmount = 0f;
        ringImage.RaycastTarget = false;
        var percent = text(parts, ringBack.Transform, "Percent", "%0", 120, plum, localize: false);
        percent.GetComponent<RectTransform>()!.Stretch();

        parts.perfectProgress = ringBack.GameObject.AddComponent<UIPerfectProgress>();
        parts.perfectProgress._progressBar = ringImage;
        parts.perfectProgress._progressText = percent;
        parts.perfectProgress._animateDuration = 1.2f;
        parts.perfectProgress._animateDelay = 0.25f;
        parts.levelComplete._perfectProgress = parts.perfectProgress;

        parts.nextLevelButton = bigButton(parts, cardRect.Transform, "Next Level Button", "Next Level", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(640, 170), new Vector2(0, 90), withArrow: true);
        parts.nextLevelButton.OnClick += parts.levelComplete.onNextLevelPressed;
    }

    // ---- pieces ----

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

    /// <summary>A text centred in a rectangle the size of its parent, localized by its own text unless told not to.</summary>
    public static Text text(HudParts parts, Transform parent, string name, string value, float size, Color color, bool localize = true)
    {
        var rect = RectTransform.Create(name, parent).Stretch();
        var t = rect.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        if (localize) rect.GameObject.AddComponent<TextLocalization>();
        parts.texts.Add(t);
        return t;
    }

    /// <summary>A big glossy berry button with a white label (and an arrow).</summary>
    public static Button bigButton(HudParts parts, Transform parent, string name, string key, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, bool withArrow)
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
        var label = text(parts, rect.Transform, "Label", key, size.Y * 0.4f, Color.White);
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
}
