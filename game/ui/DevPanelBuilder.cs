/*
 * Assembles the panel's object tree in code and hands its controls to a DevPanel component, which
 * the caller gets back. The root is created inactive, the canvas, card and component are added,
 * each widget is stored in its DevPanel field as it is made, and only then is the root activated.
 * Positions count from the parent's top left corner, so y grows more negative further down.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

/// <summary>The developer panel's layout: a dark card at the top left over everything but the scene cover.</summary>
public static class DevPanelBuilder
{
    /// <summary>
    /// Has to stay above PauseMenuBuilder.sortOrder (500) for the panel to show over the pause
    /// menu.
    /// </summary>
    public const int sortOrder = 900;

    public static DevPanel build(Scene scene, DataSO? data)
    {
        var root = new GameObject("Developer Panel", scene);
        root.SetActive(false);
        var canvasRect = RectTransform.Create("Developer Canvas", root.Transform);
        canvasRect.GameObject.AddComponent<Canvas>().SortOrder = sortOrder;
        var card = RectTransform.Create("Developer Card", canvasRect.Transform).Place(new Vector2(0f, 1f), new Vector2(760, 860), new Vector2(30, -200));
        var bg = card.GameObject.AddComponent<Image>();
        bg.Color = new Color(0.12f, 0.06f, 0.1f, 0.88f);
        bg.CornerRadius = 36;

        var panel = root.AddComponent<DevPanel>();
        // The card, not the root: DevPanel sits on the root, so switching the card off leaves the
        // component itself active.
        panel._panel = card.GameObject;
        panel._data = data;
        // The default text box spans x 40 to 460 and so ends just short of the first button column
        // at 470.
        Text Line(string name, float y, float left = 40, float width = 420)
        {
            var r = RectTransform.Create(name, card.Transform).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(width, 90), new Vector2(left, y));
            var t = r.GameObject.AddComponent<Text>();
            t.FontSize = 46;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleLeft;
            return t;
        }
        // Takes a parent because the Yes and No buttons belong to the confirmation row and must
        // appear and vanish with it.
        Button Small(Transform parent, string name, string label, float x, float y, float width = 110)
        {
            var r = RectTransform.Create(name, parent).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(width, 90), new Vector2(x, y));
            var face = r.GameObject.AddComponent<Image>();
            face.Color = UIStyle.berry;
            face.CornerRadius = 24;
            var text = RectTransform.Create("Label", r.Transform).Stretch().GameObject.AddComponent<Text>();
            text.Value = label;
            text.FontSize = 44;
            text.Color = Color.White;
            var b = r.GameObject.AddComponent<Button>();
            b.TargetGraphic = face;
            return b;
        }

        Line("Heading", -20).Value = "Developer";
        panel._levelText = Line("Level", -130);
        panel._levelDown = Small(card.Transform, "Level Down", "-", 470, -130);
        // Ends at 610 + 110 = 720, which leaves a 40 margin on the 760 wide card.
        panel._levelUp = Small(card.Transform, "Level Up", "+", 610, -130);
        panel._moneyText = Line("Money", -240);
        panel._moneyDown = Small(card.Transform, "Money Down", "-", 470, -240);
        panel._moneyUp = Small(card.Transform, "Money Up", "+", 610, -240);
        panel._hapticText = Line("Haptic Debug", -350);
        panel._haptic = Small(card.Transform, "Haptic Switch", "Switch", 470, -350, 250);
        panel._reset = Small(card.Transform, "Reset Save", "Reset save", 40, -470, 330);

        // Fills y -580 to -680, between the reset button's lower edge (-560) and the frame times
        // (-720).
        var confirm = RectTransform.Create("Reset Confirmation", card.Transform).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(700, 100), new Vector2(0, -580));
        panel._confirmRow = confirm.GameObject;
        var sure = RectTransform.Create("Question", confirm.Transform).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(330, 90), new Vector2(40, 0)).GameObject.AddComponent<Text>();
        sure.Value = "Erase the save?";
        sure.FontSize = 40;
        sure.Color = UIStyle.blush;
        sure.Alignment = TextAnchor.MiddleLeft;
        panel._resetYes = Small(confirm.Transform, "Reset Yes", "Yes", 400, 0, 130);
        panel._resetNo = Small(confirm.Transform, "Reset No", "No", 550, 0, 130);

        panel._frameText = Line("Frame Times", -720, 40, 680);
        // Comes last, so that whatever DevPanel runs on activation finds its fields filled.
        root.SetActive(true);
        return panel;
    }
}
