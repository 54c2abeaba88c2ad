using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// The interface is laid out once and the layout serves the hit tests, the hover check and the drawing
/// until something that places, shows or stacks an element changes; then the very next use sees the change.
/// </summary>
public class UILayoutReuseTests : EngineTest
{
    // a probe just inside the lower-left corner of "target" (220..320 x 430..530 on a 540x960 window)
    private static readonly Vector2 Probe = new(225, 435);

    /// <summary>Moves its element by a pixel every frame, as a tween in Update would.</summary>
    private sealed class Wobble : Behaviour
    {
        public RectTransform Rect = null!;
        private int _frame;

        protected override void Update() => Rect.AnchoredPosition = new Vector2((++_frame & 1) * 2f, 0f);
    }

    /// <summary>
    /// A canvas "low" (order -1) with a full-window image "back"; over it the canvas "hud" with an element
    /// "panel" (no graphic, with an opacity group) holding the button "target", and after it a full-window
    /// element "frame" with no graphic.
    /// </summary>
    public sealed class Fixture
    {
        public readonly Canvas Low, Hud;
        public readonly RectTransform Panel, Target, Frame;
        public readonly CanvasGroup Group;

        public Fixture()
        {
            Screen.SetSize(540, 960);
            Low = NewCanvas("low", -1);
            RectTransform.Create("back", Low.Transform).Stretch().GameObject.AddComponent<Image>();
            Hud = NewCanvas("hud", 0);
            Panel = RectTransform.Create("panel", Hud.Transform).Stretch();
            Group = Panel.GameObject.AddComponent<CanvasGroup>();
            Target = RectTransform.Create("target", Panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
            Target.GameObject.AddComponent<Image>();
            Target.GameObject.AddComponent<Button>();
            Frame = RectTransform.Create("frame", Hud.Transform).Stretch();
        }

        public static Canvas NewCanvas(string name, int order)
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            var c = go.AddComponent<Canvas>();
            c.SortOrder = order;
            return c;
        }
    }

    private static string? HitAt(Vector2 p) => UISystem.Raycast(p)?.Name;

    public static TheoryData<string, Action<Fixture>, string> Changes => new()
    {
        { "moved by its anchored position", f => f.Target.AnchoredPosition = new Vector2(300, 0), "back" },
        { "moved by its object's local position", f => f.Target.Transform.LocalPosition = new Vector3(0, 500, 0), "back" },
        { "moved by a tween over a frame", f => { f.Target.Transform.DOLocalMove(new Vector3(0, 500, 0), 0.01f); World.Step(2, Frame); }, "back" },
        { "made smaller", f => f.Target.SizeDelta = new Vector2(20, 20), "back" },
        { "anchored elsewhere", f => f.Target.AnchorMin = f.Target.AnchorMax = Vector2.Zero, "back" },
        { "turned about another pivot", f => f.Target.Pivot = Vector2.Zero, "back" },
        { "scaled down", f => f.Target.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f), "back" },
        { "shrunk by its press feedback", f => f.Target.FeedbackScale = 0.5f, "back" },
        { "its parent moved", f => f.Panel.AnchoredPosition = new Vector2(0, 700), "back" },
        { "its parent scaled", f => f.Panel.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f), "back" },
        { "hidden", f => f.Target.GameObject.SetActive(false), "back" },
        { "its parent hidden", f => f.Panel.GameObject.SetActive(false), "back" },
        { "put under another element", f => f.Target.Transform.SetParent(RectTransform.Create("far", f.Hud.Transform).Place(Vector2.One, new Vector2(10, 10), Vector2.Zero).Transform, false), "back" },
        { "destroyed", f => EngineObject.DestroyImmediate(f.Target.GameObject), "back" },
        { "its canvas disabled", f => f.Hud.Enabled = false, "back" },
        { "the window resized", f => Screen.SetSize(1080, 1920), "back" },
        { "its canvas's reference enlarged", f => f.Hud.ReferenceResolution = new Vector2(2160, 3840), "back" },
        { "its group faded out", f => f.Group.Alpha = 0f, "back" },
        { "its group stopped blocking", f => f.Group.BlocksRaycasts = false, "back" },
        { "a group that lets presses through added", f => f.Target.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "back" },
        { "covered by a new element", f => RectTransform.Create("cover", f.Hud.Transform).Stretch().GameObject.AddComponent<Image>(), "cover" },
        { "covered by a new canvas", f => RectTransform.Create("cover", Fixture.NewCanvas("top", 5).Transform).Stretch().GameObject.AddComponent<Image>(), "cover" },
        { "a graphic added to the element over it", f => f.Frame.GameObject.AddComponent<Image>(), "frame" },
        { "the canvas under it raised over it", f => f.Low.SortOrder = 5, "back" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_the_layout_is_seen_by_the_next_hit_test(string change, Action<Fixture> apply, string hitAfter)
    {
        var f = new Fixture();
        Frames(1);
        Assert.Equal("target", HitAt(Probe)); // laid out, and the layout kept
        apply(f);
        Assert.True(hitAfter == HitAt(Probe), $"{change}: the press went to {HitAt(Probe) ?? "nothing"}, not {hitAfter}");
        if (!f.Target.IsDestroyed)
            Assert.Equal(UISystem.ResolveScreenRect(f.Target), f.Target.ScreenRect);
    }

    [Fact]
    public void A_steady_screen_is_laid_out_once_for_every_hover_press_and_release()
    {
        var f = new Fixture();
        Frames(1);
        int before = UISystem.LayoutCount;
        for (int i = 0; i < 30; i++)
        {
            Pointer.PointerMoveTo(new Vector2(10 + i * 17, 900 - i * 29));
            Frames(1);
        }
        // a click inside one frame: press and release tested in the same frame as the hover
        Pointer.Click(new Vector2(30, 30));
        Frames(1);
        Assert.Equal(before, UISystem.LayoutCount);
        Assert.Equal(UISystem.ResolveScreenRect(f.Target), f.Target.ScreenRect);
    }

    [Fact]
    public void An_element_moving_every_frame_costs_one_layout_a_frame()
    {
        var f = new Fixture();
        f.Target.GameObject.AddComponent<Wobble>().Rect = f.Target;
        Frames(2);
        int before = UISystem.LayoutCount;
        Pointer.PointerMoveTo(Probe);
        Frames(20);
        Assert.Equal(before + 20, UISystem.LayoutCount);
    }

    /// <summary>With the interface drawn, the drawing after the frame's updates and the next frame's press tests share a layout.</summary>
    [GpuFact]
    public void Drawn_frames_share_their_layout_with_the_next_frames_press_tests() => Gpu.Run(() =>
    {
        using var target = new RenderTexture(540, 960, 0, RenderTextureFormat.ARGB32, "ui");
        UISystem.TargetTexture = target;
        var f = new Fixture();
        var wobble = f.Target.GameObject.AddComponent<Wobble>();
        wobble.Rect = f.Target;
        wobble.Enabled = false;
        Pointer.PointerMoveTo(Probe);
        DrawnFrames(2);
        int steady = UISystem.LayoutCount;
        DrawnFrames(20);
        Assert.Equal(steady, UISystem.LayoutCount);

        wobble.Enabled = true;
        DrawnFrames(2);
        int moving = UISystem.LayoutCount;
        DrawnFrames(20);
        Assert.Equal(moving + 20, UISystem.LayoutCount);
        // what was drawn last is where the element is now
        Assert.Equal(UISystem.ResolveScreenRect(f.Target), f.Target.ScreenRect);
    });

    private static void DrawnFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            World.Step(Frame);
            Raylib_cs.Raylib.EndDrawing();
        }
    }
}
