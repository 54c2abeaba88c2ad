using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

/// <summary>
/// Builds the pause menu as the designers lay it out: on its own canvas over the HUD, a dimmed backdrop
/// and a white card titled "Paused" with the Resume, Settings and Quit buttons.
/// </summary>
public static class PauseMenuBuilder
{
    public const int sortOrder = 500;

    public static PauseMenu build(Scene scene)
    {
        var root = new GameObject("Pause Menu", scene);
        root.SetActive(false);
        var canvasRect = RectTransform.Create("Pause Canvas", root.Transform);
        canvasRect.GameObject.AddComponent<Canvas>().SortOrder = sortOrder;

        var panel = RectTransform.Create("Pause Panel", canvasRect.Transform).Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.08f, 0.2f, 0.45f);
        var card = RectTransform.Create("Card", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(820, 900), new Vector2(0, 40));
        UIStyle.roundedPanel(card, Color.White, 70, true).ShadowSoftness = 40;
        var title = UIStyle.text(card.Transform, "Title", "Paused", 92, UIStyle.berryDeep);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(700, 130), new Vector2(0, -100));

        Button Row(string name, string label, float y) =>
            UIStyle.bigButton(card.Transform, name, label, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 160), new Vector2(0, y), withArrow: false);

        var menu = root.AddComponent<PauseMenu>();
        menu._panel = panel.GameObject;
        menu._resumeButton = Row("Resume Button", "Resume", 110);
        menu._settingsButton = Row("Settings Button", "Settings", -80);
        menu._quitButton = Row("Quit Button", "Quit", -270);
        root.SetActive(true);
        return menu;
    }
}
