using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using Color = Engine.Color;

namespace GameScenes;

/// <summary>
/// The transition agent of the run as the designers lay it out: a full-screen blush cover on the topmost
/// canvas, and over it a rounded white bar with a berry fill and the percentage above it.
/// </summary>
public static class MainMenuTransitionBuilder
{
    public const int sortOrder = 1000;

    public static TransitionAgent build(Scene scene)
    {
        var root = new GameObject("Transition Agent", scene);
        root.SetActive(false);
        var canvasRect = RectTransform.Create("Transition Canvas", root.Transform);
        canvasRect.GameObject.AddComponent<Canvas>().SortOrder = sortOrder;

        var cover = RectTransform.Create("Cover", canvasRect.Transform).Stretch().GameObject.AddComponent<Image>();
        cover.Color = UIStyle.blush;
        cover.Alpha = 0f; // a timed transition fades it in from nothing

        var barBg = RectTransform.Create("Loading Bar BG", canvasRect.Transform).Place(new Vector2(0.5f, 0.32f), new Vector2(760, 64), Vector2.Zero);
        var bg = UIStyle.roundedPanel(barBg, Color.White, 32, true);
        bg.OutlineWidth = 4;
        bg.OutlineColor = UIStyle.berry.WithAlpha(0.35f);

        // the game's name over the bar, shown and hidden with it
        var title = RectTransform.Create("Title", barBg.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 260), new Vector2(0, 520)).GameObject.AddComponent<Text>();
        title.Value = "Jelly";
        title.GameObject.AddComponent<TextLocalization>();
        title.FontSize = 230;
        title.Color = UIStyle.berry;
        title.OutlineWidth = 9;
        title.OutlineColor = Color.White;
        title.ShadowColor = UIStyle.plum.WithAlpha(0.35f);
        title.ShadowOffset = new Vector2(0, 12);

        var barRect = RectTransform.Create("Loading Bar", canvasRect.Transform).Place(new Vector2(0.5f, 0.32f), new Vector2(736, 40), Vector2.Zero);
        var bar = barRect.GameObject.AddComponent<Image>();
        bar.Color = UIStyle.berry;
        bar.CornerRadius = 20;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var textRect = RectTransform.Create("Progress Text", canvasRect.Transform).Place(new Vector2(0.5f, 0.32f), new Vector2(600, 90), new Vector2(0, 100));
        var text = textRect.GameObject.AddComponent<Text>();
        text.FontSize = 64;
        text.Color = UIStyle.plum;
        text.Value = "0%";
        textRect.GameObject.SetActive(false);

        var agent = root.AddComponent<TransitionAgent>();
        agent._transitionImage = cover;
        agent._loadingBar = bar;
        agent._loadingBarBG = bg;
        agent._progressText = text;
        root.SetActive(true);
        return agent;
    }
}
