/*
 * Checks how presses are shared between the interface and the game. The constructor sets up one
 * canvas with one button, plus a behaviour that counts the pointer events the game sees. Tests
 * send pointer events, step frames so that they are handled, and compare button clicks with the
 * game's counts. A press on a blocking element should leave the game's counts at zero, and one on
 * an empty spot should raise them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Presses go to the interface first, top canvas down; what it takes never reaches the game's pointer.</summary>
public class UIInputTests : EngineTest
{
    /// <summary>
    /// Plays the part of the game: it counts what Input reports during Update, after the interface
    /// has had its turn at the press.
    /// </summary>
    private sealed class GamePointerLog : Behaviour
    {
        public int Downs, Ups, HeldFrames;

        protected override void Update()
        {
            if (Input.PointerDown) Downs++;
            if (Input.PointerUp) Ups++;
            if (Input.PointerHeld) HeldFrames++;
        }
    }

    private readonly GamePointerLog _game;
    private readonly Canvas _canvas;
    private int _clicks;
    private readonly Button _button;

    public UIInputTests()
    {
        Screen.SetSize(540, 960);
        _game = new GameObject("game").AddComponent<GamePointerLog>();
        _canvas = NewCanvas("hud", 0);
        _button = NewButton(_canvas, "next", new Vector2(0.5f, 0.2f), new Vector2(400, 160));
        _button.OnClick += () => _clicks++;
        // Steps one frame before the test body starts to send pointer events. Tests that add
        // elements later do the same.
        Frames(1);
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = order;
        return c;
    }

    private static Button NewButton(Canvas canvas, string name, Vector2 anchor, Vector2 size)
    {
        var rt = RectTransform.Create(name, canvas.Transform).Place(anchor, size, Vector2.Zero);
        var img = rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        // The tint checks read the colour from this graphic, so the button has to know its image.
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>
    /// Worked out at each use, so it follows the button's present rectangle.
    /// </summary>
    private Vector2 ButtonCenter => _button.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Presses, holds for the given number of frames, releases, and steps one more frame so that
    /// the release is handled before the caller checks anything.
    /// </summary>
    private void Tap(Vector2 at, int holdFrames = 2)
    {
        Pointer.PointerDownAt(at);
        Frames(holdFrames);
        Pointer.PointerRelease();
        Frames(1);
    }

    [Fact]
    public void APressOnAButtonClicksItOnceAndNeverReachesTheGame()
    {
        Tap(ButtonCenter);
        Assert.Equal(1, _clicks);
        Assert.Equal((0, 0, 0), (_game.Downs, _game.Ups, _game.HeldFrames));
        Frames(3);
        Assert.False(Input.PointerTakenByUI);

        // Shares the button's horizontal centre (0.5 of 540 is 270), so only the height takes this
        // press off the button.
        Tap(new Vector2(270, 200)); // empty sky: the game's press
        Assert.Equal(1, _clicks);
        // One press, one release and the two frames Tap holds by default. The release frame does
        // not count as held.
        Assert.Equal((1, 1, 2), (_game.Downs, _game.Ups, _game.HeldFrames));
    }

    [Fact]
    public void AClickInsideOneFrameIsNotLost()
    {
        // Press and release both arrive before the next frame, so the frame has to report both.
        // For the game that means one down and one up, without a held frame.
        Pointer.Click(ButtonCenter);
        Frames(1);
        Assert.Equal(1, _clicks);
        Assert.Equal(0, _game.Downs);

        Pointer.Click(new Vector2(270, 200));
        Frames(1);
        Assert.Equal((1, 1, 0), (_game.Downs, _game.Ups, _game.HeldFrames));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ADisabledButtonTakesThePressButNeverClicks()
    {
        _button.Interactable = false;
        Tap(ButtonCenter);
        // Tries the press within a single frame as well as the held one, as both must be swallowed
        // without a click.
        Pointer.Click(ButtonCenter);
        Frames(1);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, _game.Downs);
    }

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [InlineData("released elsewhere", false)]
    [InlineData("released on it", true)]
    public void AClickNeedsTheReleaseOnTheButton(string _, bool releaseOnButton)
    {
        Pointer.PointerDownAt(ButtonCenter);
        Frames(2);
        Assert.True(_button.IsPressed);
        // The small offset stays well inside the 400 by 160 button, so a pointer that moves a
        // little between press and release still clicks.
        Pointer.PointerMoveTo(releaseOnButton ? ButtonCenter + new Vector2(10, 5) : new Vector2(270, 200));
        Frames(1);
        Pointer.PointerRelease();
        Frames(1);
        Assert.Equal(releaseOnButton ? 1 : 0, _clicks);
        Assert.Equal(0, _game.Downs); // the press began on the interface, so it is the interface's
    }

    [Fact]
    public void TheTopCanvasTakesThePressFirst()
    {
        var top = NewCanvas("popup", 5);
        int topClicks = 0;
        // Sits on the same anchor as the first button and is smaller, so a tap on the common
        // centre hits both and only the canvas order decides.
        var over = NewButton(top, "ok", new Vector2(0.5f, 0.2f), new Vector2(200, 100));
        over.OnClick += () => topClicks++;
        Frames(1);
        Tap(ButtonCenter);
        Assert.Equal((1, 0), (topClicks, _clicks));

        // The first canvas has order 0, so -1 puts this one beneath it and the next tap goes to
        // the other button.
        top.SortOrder = -1; // now under the HUD
        Tap(ButtonCenter);
        Assert.Equal((1, 1), (topClicks, _clicks));
    }

    /// <summary>
    /// Blocking takes three things at once: a raycast target, a visible group and a group that
    /// blocks raycasts. The first case has all of them, and each other case switches off just one.
    /// </summary>
    [Theory]
    [InlineData("a plain panel blocks", true, 1f, true)]
    [InlineData("a panel that is not a press target lets it through", false, 1f, true)]
    [InlineData("a group without raycasts lets it through", true, 1f, false)]
    [InlineData("an invisible group lets it through", true, 0f, true)]
    public void PanelsBlockTheGameUnderThem(string _, bool raycastTarget, float groupAlpha, bool groupBlocks)
    {
        var panel = RectTransform.Create("panel", _canvas.Transform).Stretch();
        panel.GameObject.AddComponent<Image>().RaycastTarget = raycastTarget;
        var g = panel.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = groupAlpha;
        g.BlocksRaycasts = groupBlocks;
        Frames(1);
        bool blocks = raycastTarget && groupAlpha > 0 && groupBlocks;

        Tap(new Vector2(270, 200));
        Assert.Equal(blocks ? 0 : 1, _game.Downs);
        // A direct raycast at the same spot must agree with what the tap did.
        Assert.Equal(blocks, UISystem.Raycast(new Vector2(270, 200)) is not null);
    }

    [Fact]
    public void InactiveAndHiddenElementsTakeNoPress()
    {
        _button.GameObject.SetActive(false);
        Tap(ButtonCenter);
        // The press passes through to the game instead of being swallowed, unlike with a disabled
        // button. The counts add up, so the hidden canvas below brings the second one.
        Assert.Equal((0, 1), (_clicks, _game.Downs));
        _button.GameObject.SetActive(true);
        _canvas.Enabled = false;
        Tap(ButtonCenter);
        Assert.Equal((0, 2), (_clicks, _game.Downs));
    }

    [Fact]
    public void AGroupThatIsNotInteractableDisablesItsButtons()
    {
        // The group sits on the canvas, above the button, and its setting must reach down to it.
        // IsInteractable is expected to change without a frame in between.
        _canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Assert.False(_button.IsInteractable);
        Tap(ButtonCenter);
        Assert.Equal(0, _clicks);
        // Such a button still takes the press, just as one disabled by itself does.
        Assert.Equal(0, _game.Downs);
    }

    [Fact]
    public void PointerOverUIFollowsThePointer()
    {
        // Only moves the pointer, as being over the interface does not depend on a press.
        Pointer.PointerMoveTo(ButtonCenter);
        Frames(1);
        Assert.True(Input.PointerOverUI);
        Pointer.PointerMoveTo(new Vector2(270, 200));
        Frames(1);
        Assert.False(Input.PointerOverUI);
    }

    [Fact]
    public void APressedButtonShrinksAndTakesThePressedTintThenRecovers()
    {
        var img = (Image)_button.TargetGraphic!;
        var rect = _button.GetComponent<RectTransform>()!;
        var before = rect.ScreenRect;
        Pointer.PointerDownAt(ButtonCenter);
        // 20 frames leave time for the change to build up, and the width must then be more than 4
        // percent smaller.
        Frames(20);
        Assert.Equal(_button.PressedTint, img.Tint);
        Assert.True(rect.ScreenRect.Width < before.Width * 0.96f);
        Pointer.PointerRelease();
        Frames(30);
        Assert.Equal(_button.NormalTint, img.Tint);
        // Compared to the whole pixel, since the button grows back gradually and may end a
        // fraction off.
        Assert.Equal(before.Width, rect.ScreenRect.Width, 0);
        _button.Interactable = false;
        Frames(1);
        Assert.Equal(_button.DisabledTint, img.Tint);
    }
}
