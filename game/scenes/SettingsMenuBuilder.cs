/*
 * Creates the settings screen in code, from the dimmed canvas down to the card, its two toggle
 * rows and the close button. build makes the UISettingsMenu component first, because the rows and
 * the close button are wired to it afterwards. toggleRow supplies only the look and the clickable
 * button of a row; build then adds the component that gives it behaviour, a UIStateButton for
 * sound and a UISwitch for vibration. The class keeps no state, so callers reach the result
 * through the returned Parts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using VelmoLib.UI;
using Color = Engine.Color;
using static UIStyle;

namespace GameScenes;

/// <summary>
/// Builds the settings menu (sound and vibration) as a designer lays it out: its canvas under a UI root,
/// presented by the menu navigator of the screen it belongs to (the game's HUD, the main menu).
/// </summary>
public static class SettingsMenuBuilder
{
    /// <summary>What <see cref="build"/> made.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! initialisers only satisfy the compiler: build assigns all three fields before
        /// it returns, but a Parts constructed elsewhere holds nulls.
        /// </summary>
        public Canvas canvas = null!;
        public UISettingsMenu menu = null!;
        public Button close = null!;
    }

    /// <summary>The settings menu canvas (sound and vibration) under a UI root, presented by the menu navigator.</summary>
    public static Parts build(Transform uiRoot, DataSO? data, List<Text>? texts = null)
    {
        var parts = new Parts();
        var canvasRect = RectTransform.Create("Settings Canvas", uiRoot);
        parts.canvas = canvasRect.GameObject.AddComponent<Canvas>();
        var dim = canvasRect.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.3f, 0.08f, 0.2f, 0.35f);
        canvasRect.GameObject.AddComponent<UIGameMenuCanvas>()._type = UIMenuType.Settings;
        parts.menu = canvasRect.GameObject.AddComponent<UISettingsMenu>();
        // data may be null and is passed on unchecked.
        parts.menu._data = data;

        var menu = RectTransform.Create("Settings Menu", canvasRect.Transform).Stretch();
        menu.GameObject.AddComponent<CanvasGroup>();
        var panel = RectTransform.Create("Card", menu.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(820, 840), new Vector2(0, 60));
        roundedPanel(panel, Color.White, 70, true).ShadowSoftness = 40;
        var title = text(panel.Transform, "Title", "Settings", 80, berryDeep, into: texts);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -95));

        // Row offsets are measured from the card's centre. Rows are 140 high and 170 apart (100
        // and -70), which leaves a gap of 30; an extra row needs the same step.
        var (soundButton, soundImage) = toggleRow(panel.Transform, texts, "Sound", 100);
        var sound = soundButton.GameObject.AddComponent<UIStateButton>();
        sound._button = soundButton;
        sound._buttonImage = soundImage;
        sound._on = UISprites.toggleOn;
        sound._off = UISprites.toggleOff;
        sound._basicAudioSO = GameAudio.buttonClick();
        var source = soundButton.GameObject.AddComponent<Engine.Audio.AudioSource>();
        source.OutputAudioMixerGroup = GameAudio.sfxGroup();
        sound._audioSource = source;
        parts.menu._soundButton = sound;

        var (vibrationButton, vibrationImage) = toggleRow(panel.Transform, texts, "Vibration", -70);
        var vibration = vibrationButton.GameObject.AddComponent<UISwitch>();
        vibration._button = vibrationButton;
        vibration._on = UISprites.toggleOn;
        vibration._off = UISprites.toggleOff;
        var offText = text(vibrationButton.Transform, "Off Label", "Off", 34, plum.WithAlpha(0.7f), into: texts);
        offText.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(120, 60), new Vector2(-12, 0));
        offText.Alignment = TextAnchor.MiddleRight;
        vibration._text = offText;
        parts.menu._vibrationSwitch = vibration;
        // The image goes unused here because UISwitch is given only the button, whose
        // TargetGraphic is that same image.
        _ = vibrationImage;

        parts.close = bigButton(panel.Transform, "Close Button", "Close", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 64), withArrow: false, texts);
        parts.close.OnClick += parts.menu.close;
        return parts;
    }

    /// <summary>
    /// The key serves as both the visible label and the prefix of the row object's name, so
    /// changing it changes both.
    /// </summary>
    private static (Button button, Image image) toggleRow(Transform card, List<Text>? texts, string key, float y)
    {
        var row = RectTransform.Create(key + " Row", card).Place(new Vector2(0.5f, 0.5f), new Vector2(680, 140), new Vector2(0, y));
        // The backdrop is taken out of raycasts, so it does not catch pointer input meant for the
        // toggle.
        roundedPanel(row, blush.WithAlpha(0.6f), 40, false).RaycastTarget = false;
        var label = text(row.Transform, "Label", key, 56, plum, into: texts);
        label.Alignment = TextAnchor.MiddleLeft;
        // The right inset of 260 keeps the label clear of the toggle, which needs 168 of width
        // plus its 40 offset, 208 in all.
        label.GetComponent<RectTransform>()!.Stretch(44, 0, 260, 0);
        var toggle = RectTransform.Create("Toggle", row.Transform).Place(new Vector2(1f, 0.5f), new Vector2(168, 94), new Vector2(-40, 0));
        var image = toggle.GameObject.AddComponent<Image>();
        image.Sprite = UISprites.toggleOn;
        var button = toggle.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, image);
    }

}
