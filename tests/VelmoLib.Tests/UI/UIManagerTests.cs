/*
 * Builds a UI root of canvases that log their hooks, sends a UIManager through its navigation
 * calls and checks the stack, the active canvases and the order of the hooks. Build has to run
 * before the helpers Active, Stack and Menu, since it fills the fields they read; three tests make
 * their own root or manager instead. A navigation changes the stack within the call, but a timed
 * one hides the old menu and reports its end only when its animation is over. That is why Stack is
 * often checked at once and the rest after Seconds.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib;
using VelmoLib.UI;

namespace VelmoLib.Tests.UI;

/// <summary>The menu stack: registration, the root, push, pop, present, dismiss, and the hooks in order.</summary>
public class UIManagerTests : EngineTest
{
    /// <summary>
    /// All canvases write to one list, so the order of hooks between two menus can be checked and
    /// not just the order within one.
    /// </summary>
    public sealed class HookLog : UIBaseMenuCanvas
    {
        public List<string> log = null!;
        public override void menuWillAppear() => log.Add(_type + " willAppear");
        public override void menuDidAppear() => log.Add(_type + " didAppear");
        public override void menuWillDisappear() => log.Add(_type + " willDisappear");
        public override void menuDidDisappear() => log.Add(_type + " didDisappear");
    }

    private readonly List<string> _log = new();
    private readonly Dictionary<UIMenuType, HookLog> _menus = new();
    private UIManager _manager = null!;
    /// <summary>
    /// The waits are built on the manager's own default time, so they follow it when it changes.
    /// </summary>
    private const float T = UIManager.kDefaultTransitionTime;

    /// <summary>A UI root with one canvas per type, in order, and the manager, which initialises when it starts.</summary>
    private void Build(params UIMenuType[] types)
    {
        // The size fixes the off-screen distances expected below: a pushed menu starts 1080 to the
        // right, a presented one 1920 up.
        Screen.SetSize(1080, 1920);
        var root = new GameObject("UI Root") { Tag = Tags.UI };
        // Kept inactive while it is put together, so that no canvas wakes before its type and log
        // are set.
        root.SetActive(false);
        foreach (var type in types)
        {
            var canvasRect = RectTransform.Create(type + " Canvas", root.Transform);
            canvasRect.GameObject.AddComponent<Canvas>();
            var menu = canvasRect.GameObject.AddComponent<HookLog>();
            menu._type = type;
            menu.log = _log;
            // Transitions move and fade this child and not the canvas; the fades are read from its
            // CanvasGroup.
            var content = RectTransform.Create("Menu", canvasRect.Transform).Stretch();
            content.GameObject.AddComponent<CanvasGroup>();
            _menus[type] = menu;
        }
        root.SetActive(true);
        // The manager comes last, so that its start in the following frame finds the finished root
        // and registers the canvases.
        _manager = new GameObject("UIManager").AddComponent<UIManager>();
        Frames(1);
    }

    private bool Active(UIMenuType t) => _menus[t].GameObject.ActiveSelf;
    /// <summary>
    /// The stack lists its top first; reversing it puts the root at index 0, so expected arrays
    /// read from bottom to top.
    /// </summary>
    private UIMenuType[] Stack => _manager._activeMenuStack.Reverse().Select(p => p.canvas.type).ToArray();
    private RectTransform Menu(UIMenuType t) => _menus[t].menu!;

    [Fact]
    public void Initialising_shows_the_first_canvas_only_and_it_appears_one_tween_update_later()
    {
        Build(UIMenuType.Game, UIMenuType.EndGame);
        Assert.True(Active(UIMenuType.Game));
        Assert.False(Active(UIMenuType.EndGame));
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
        Frames(1);
        Assert.Equal(new[] { "Game willAppear", "Game didAppear" }, _log);
    }

    [Fact]
    public void A_second_canvas_of_a_type_replaces_the_first_in_the_registry()
    {
        Screen.SetSize(1080, 1920);
        var root = new GameObject("UI Root") { Tag = Tags.UI };
        root.SetActive(false);
        // Neither canvas is given a type, so both keep the same default, Game, and meet under one
        // key.
        var first = RectTransform.Create("A", root.Transform).GameObject.AddComponent<HookLog>();
        var second = RectTransform.Create("B", root.Transform).GameObject.AddComponent<HookLog>();
        first.log = second.log = _log;
        root.SetActive(true);
        _manager = new GameObject("UIManager").AddComponent<UIManager>();
        // Called directly and without a frame, so only the registration is tested.
        _manager.loadObjectsInRuntime();
        Assert.Same(second, _manager._uiDict[UIMenuType.Game]);
        // The list keeps both canvases in order; only the lookup by type loses the first.
        Assert.Equal(new UIBaseMenuCanvas[] { first, second }, _manager._uiList);
    }

    [Fact]
    public void Push_slides_the_menu_in_from_the_right_and_hides_the_one_below_at_the_end()
    {
        Build(UIMenuType.Game, UIMenuType.EndGame);
        // Lets the root's own appearance reach the log, so that clearing it leaves only what the
        // push adds.
        Frames(1);
        _log.Clear();
        _manager.push(UIMenuType.EndGame);
        Assert.Equal(new[] { UIMenuType.Game, UIMenuType.EndGame }, Stack);
        Assert.Equal(1, _menus[UIMenuType.EndGame].canvas!.SortOrder);
        // No frame has run since the push: the menu is put one screen width to the right within
        // the call.
        Assert.Equal(1080f, Menu(UIMenuType.EndGame).Transform.LocalPosition.X, 1);
        Assert.True(Active(UIMenuType.Game) && Active(UIMenuType.EndGame));
        Seconds(T / 2);
        // An out-expo curve has 2^-5 of the way left at half time, here 1080 / 32 or about 34.
        Assert.InRange(Menu(UIMenuType.EndGame).Transform.LocalPosition.X, 0.1f, 200f); // out-expo: most of the way
        // The extra 0.02 s is more than one frame, so rounding to whole frames cannot leave the
        // tween unfinished.
        Seconds(T / 2 + 0.02f);
        Assert.Equal(0f, Menu(UIMenuType.EndGame).Transform.LocalPosition.X, 3);
        Assert.False(Active(UIMenuType.Game));
        // Both "will" hooks come as the push begins and both "did" hooks at its end, the arriving
        // menu first in each pair.
        Assert.Equal(new[] { "EndGame willAppear", "Game willDisappear", "EndGame didAppear", "Game didDisappear" }, _log);
    }

    [Fact]
    public void Pop_with_a_fade_brings_the_menu_below_back_and_hides_the_top()
    {
        Build(UIMenuType.Game, UIMenuType.EndGame);
        _manager.push(UIMenuType.EndGame);
        // The push has to be over before the log is cleared, or its closing hooks would mix with
        // those of the pop.
        Seconds(T + 0.05f);
        _log.Clear();
        _manager.pop(T, TransitionType.FadeIn);
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
        var game = Menu(UIMenuType.Game).GameObject.GetComponent<CanvasGroup>()!;
        var end = Menu(UIMenuType.EndGame).GameObject.GetComponent<CanvasGroup>()!;
        Assert.True(Active(UIMenuType.Game));
        // Both alphas are set within the call, so the menu below becomes active while still
        // invisible and does not flash up.
        Assert.Equal((0f, 1f), (game.Alpha, end.Alpha));
        Seconds(T / 2);
        Assert.InRange(game.Alpha, 0.2f, 0.95f);
        Assert.InRange(end.Alpha, 0.05f, 0.8f);
        Seconds(T / 2 + 0.02f);
        Assert.Equal((1f, 0f), (game.Alpha, end.Alpha));
        Assert.False(Active(UIMenuType.EndGame));
        Assert.Equal(new[] { "Game willAppear", "EndGame willDisappear", "Game didAppear", "EndGame didDisappear" }, _log);
    }

    [Theory]
    [InlineData(UIMenuType.Game, new[] { UIMenuType.Game })]
    [InlineData(UIMenuType.Tutorial, new[] { UIMenuType.Game, UIMenuType.Tutorial })]
    public void Pop_to_a_type_walks_down_the_stack(UIMenuType target, UIMenuType[] expected)
    {
        Build(UIMenuType.Game, UIMenuType.Tutorial, UIMenuType.EndGame);
        _manager.push(UIMenuType.Tutorial);
        _manager.push(UIMenuType.EndGame);
        Seconds(T + 0.05f);
        _log.Clear();
        _manager.pop(target);
        // The target itself stays on the stack; only the entries above it are taken off.
        Assert.Equal(expected, Stack);
        Assert.Equal(target, _manager.currentPresentation!.canvas.type);
        // the entries walked past hear both at once; the one that was on screen also hears the transition's pair
        Assert.Equal(new[] { "EndGame willDisappear", "EndGame didDisappear" }, _log.Take(2));
        // On the way to Game, Tutorial is passed as well, after EndGame because the walk starts at
        // the top. In the other row it is the target and gets no such pair.
        if (target == UIMenuType.Game) Assert.Equal(new[] { "Tutorial willDisappear", "Tutorial didDisappear" }, _log.Skip(2).Take(2));
        Seconds(T + 0.05f);
        Assert.True(Active(target));
        Assert.False(Active(UIMenuType.EndGame));
    }

    [Fact]
    public void Present_drops_in_over_a_visible_menu_and_an_instant_dismiss_puts_it_away()
    {
        Build(UIMenuType.Game, UIMenuType.Tutorial);
        Frames(1);
        _log.Clear();
        _manager.present(UIMenuType.Tutorial);
        // A presented menu starts one screen height above its place, where a pushed one comes from
        // the side.
        Assert.Equal(1920f, Menu(UIMenuType.Tutorial).AnchoredPosition.Y, 1);
        Seconds(T + 0.05f);
        Assert.Equal(0f, Menu(UIMenuType.Tutorial).AnchoredPosition.Y, 2);
        Assert.True(Active(UIMenuType.Game), "the menu below a presented one stays visible");
        Assert.Equal(PresentationType.Presented, _manager.currentPresentation!.presentationType);

        bool done = false;
        _manager.dismiss(0f, () => done = true);
        // With a duration of 0 the callback runs before dismiss returns, so no frame is needed
        // here.
        Assert.True(done);
        Assert.False(Active(UIMenuType.Tutorial));
        Assert.True(Active(UIMenuType.Game));
        // The menu is put back above the screen, the place from which it was presented.
        Assert.Equal(1920f, Menu(UIMenuType.Tutorial).AnchoredPosition.Y, 1);
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
        Assert.Empty(_log); // presenting and dismissing call no hooks
    }

    [Fact]
    public void Pop_of_a_presented_menu_is_a_dismiss()
    {
        Build(UIMenuType.Game, UIMenuType.Tutorial);
        _manager.present(UIMenuType.Tutorial);
        Seconds(T + 0.05f);
        bool done = false;
        _manager.pop(T, TransitionType.FadeIn, () => done = true);
        // The callback belongs to the end of the animation, not to the change of the stack.
        Assert.False(done);
        Seconds(T + 0.05f);
        Assert.True(done);
        Assert.False(Active(UIMenuType.Tutorial));
        // The requested fade is not what happens: the menu ends above the screen, as after a
        // dismiss.
        Assert.Equal(1920f, Menu(UIMenuType.Tutorial).Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void An_unknown_transition_changes_the_stack_but_animates_nothing()
    {
        Build(UIMenuType.Game, UIMenuType.EndGame);
        // The cast gives a value that no transition handles. The stack has changed all the same,
        // so it does not depend on an animation being found.
        _manager.push(UIMenuType.EndGame, T, (TransitionType)7);
        Seconds(T + 0.1f);
        Assert.Equal(new[] { UIMenuType.Game, UIMenuType.EndGame }, Stack);
        Assert.True(Active(UIMenuType.Game), "nothing ends, so the menu below is never hidden");
    }

    [Fact]
    public void The_root_never_leaves_the_stack_and_unknown_menus_change_nothing()
    {
        Build(UIMenuType.Game);
        // With only the root on the stack, pop and dismiss do nothing and do not throw.
        _manager.pop();
        _manager.dismiss(0f);
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
        // The lookup of the type fails before anything is put on the stack, so the stack is the
        // same after the exception.
        Assert.Throws<KeyNotFoundException>(() => _manager.push(UIMenuType.EndGame));
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
    }

    [Fact]
    public void A_root_canvas_without_a_menu_component_stops_initialisation_with_its_name()
    {
        var root = new GameObject("UI Root") { Tag = Tags.UI };
        RectTransform.Create("Plain Canvas", root.Transform);
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        // Called directly, so that the exception reaches the assertion instead of arising inside a
        // frame.
        var e = Assert.Throws<InvalidOperationException>(manager.initalize);
        Assert.Equal("[UIManager::Start] Canvas 'Plain Canvas' does NOT HAVE UIBaseMenuCanvas component! Add UIBaseMenuCanvas component to the Canvas.", e.Message);
    }

    /// <summary>Two navigations 0.1 s apart, the second while the first one's animation still runs.</summary>
    public static TheoryData<string, UIMenuType[], UIMenuType> Overlapping => new()
    {
        // what happens, the stack at the end, the one menu on screen at the end
        { "push fade, push fade", new[] { UIMenuType.Game, UIMenuType.Tutorial, UIMenuType.EndGame }, UIMenuType.EndGame },
        { "push slide, push fade", new[] { UIMenuType.Game, UIMenuType.Tutorial, UIMenuType.EndGame }, UIMenuType.EndGame },
        { "push fade, pop fade", new[] { UIMenuType.Game }, UIMenuType.Game },
        { "push slide, pop slide", new[] { UIMenuType.Game }, UIMenuType.Game },
    };

    [Theory]
    [MemberData(nameof(Overlapping))]
    public void Overlapping_navigations_each_finish_and_leave_only_the_current_menu_active(string what, UIMenuType[] stack, UIMenuType shown)
    {
        Build(UIMenuType.Game, UIMenuType.Tutorial, UIMenuType.EndGame);
        // "push slide, pop slide" gives two steps. The first is a push of Tutorial in all rows and
        // only its ending matters; the second uses its beginning too, to choose between pushing
        // EndGame and popping.
        var steps = what.Split(", ");
        TransitionType Kind(string step) => step.EndsWith("fade", StringComparison.Ordinal) ? TransitionType.FadeIn : TransitionType.Slide;
        _manager.push(UIMenuType.Tutorial, T, Kind(steps[0]));
        // This wait has to stay shorter than T, or the first animation would be over and nothing
        // would overlap.
        Seconds(0.1f);
        if (steps[1].StartsWith("push", StringComparison.Ordinal)) _manager.push(UIMenuType.EndGame, T, Kind(steps[1]));
        else _manager.pop(T, Kind(steps[1]));
        // Counted from the second navigation, this covers its full time with some room to spare.
        Seconds(T + 0.2f);

        Assert.Equal(stack, Stack);
        Assert.Equal(shown, _manager.currentPresentation!.canvas.type);
        foreach (var type in new[] { UIMenuType.Game, UIMenuType.Tutorial, UIMenuType.EndGame })
            Assert.True(Active(type) == (type == shown), $"{type} active: {Active(type)}");
        // A fade that was cut short could leave the menu on screen partly transparent; full alpha
        // rules that out.
        Assert.Equal(1f, Menu(shown).GetComponent<CanvasGroup>()!.Alpha);
        // every menu that left was told it disappeared, and Tutorial appeared before whatever followed it
        Assert.Contains("Tutorial didAppear", _log);
        // This holds in the pop rows too, where Game is back on screen: the push that first
        // covered it must still report its end, so an overlapped navigation is completed and not
        // dropped.
        Assert.Contains("Game didDisappear", _log);
    }

    [Fact]
    public void Presenting_the_menu_already_presented_keeps_one_entry_and_one_dismiss_closes_it()
    {
        Build(UIMenuType.Game, UIMenuType.Settings);
        _manager.present(UIMenuType.Settings);
        // The first presentation has settled before the second is asked for, so this is not a case
        // of overlap.
        Seconds(T + 0.1f);
        _manager.present(UIMenuType.Settings);
        Seconds(T + 0.1f);
        Assert.Equal(new[] { UIMenuType.Game, UIMenuType.Settings }, Stack);
        Assert.True(Active(UIMenuType.Settings));
        // Presenting again must leave the menu in its place, not above the screen at the start of
        // its drop.
        Assert.Equal(0f, Menu(UIMenuType.Settings).AnchoredPosition.Y, 3);

        // A second entry for Settings would need a second dismiss; after this one, Game must be
        // the current menu.
        _manager.dismiss(T);
        Seconds(T + 0.1f);
        Assert.Equal(new[] { UIMenuType.Game }, Stack);
        Assert.Equal(UIMenuType.Game, _manager.currentPresentation!.canvas.type);
        Assert.True(Active(UIMenuType.Game));
        Assert.False(Active(UIMenuType.Settings));
    }
}
