/*
 * Covers small UI components one at a time: sprite animation, scaling of effects to the screen,
 * fitting a rectangle to its sprite, and buttons that carry a state. Most tests add the component
 * to an inactive object, fill its fields directly and then activate it, so that it starts with
 * complete settings. After that they advance time, step frames or click, and look at the image,
 * the reported states or the log.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using VelmoLib.UI;

namespace VelmoLib.Tests.UI;

public class UIWidgetTests : EngineTest
{
    /// <summary>
    /// Names follow the index, so `Sprites(3)` gives frame0, frame1 and frame2. The tests rely on a
    /// sprite's `Name` being that of its texture.
    /// </summary>
    private static Sprite[] Sprites(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite(new Texture2D(2, 2, "frame" + i), new Vector4(0, 0, 2, 2), Vector2.One)).ToArray();

    /// <summary>
    /// The object is switched off before any component is added. The caller must activate it once
    /// the fields are set; an active object would let a component wake with its fields still empty.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void A_looping_animator_shows_a_new_frame_every_quarter_second_in_order()
    {
        var go = Inactive("anim");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UIAnimator>();
        anim._image = image;
        anim._sprites = Sprites(4);
        // One second over 4 sprites gives 0.25 s a frame, the step used in the loop. Each sample
        // is taken before its step, so six samples pass the end once and show the wrap back to
        // frame0.
        anim._animationCompleteTime = 1f;
        go.SetActive(true);
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            seen.Add(image.Sprite!.Name);
            Seconds(0.25f);
        }
        Assert.Equal(new[] { "frame0", "frame1", "frame2", "frame3", "frame0", "frame1" }, seen);
    }

    [Fact]
    public void A_one_pass_animator_stays_on_the_last_frame()
    {
        var go = Inactive("anim");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UIAnimator>();
        anim._image = image;
        anim._sprites = Sprites(3);
        anim._animationCompleteTime = 0.3f;
        anim._loop = false;
        go.SetActive(true);
        // The pass takes 0.3 s, so a full second is far past its end; a wrap would show as another
        // frame or as `_animate` still being set.
        Seconds(1f);
        Assert.Equal("frame2", image.Sprite!.Name);
        Assert.False(anim._animate);
    }

    [Fact]
    public void Manual_frames_step_round_and_an_index_past_the_end_fails_with_it()
    {
        var go = Inactive("anim");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UIAnimator>();
        anim._image = image;
        anim._sprites = Sprites(4);
        anim._controlManually = true;
        go.SetActive(true);
        Assert.Equal("frame0", image.Sprite!.Name);
        // Four steps over four sprites lead through 1, 2 and 3 and back to 0.
        for (int i = 0; i < 4; i++) anim.nextFrame();
        Assert.Equal("frame0", image.Sprite!.Name);
        anim.setFrame(2);
        // `setFrame` changes the picture but not the stepping index: frame2 is shown while
        // `_frameIndex` is still 0 from the four steps before.
        Assert.Equal(("frame2", 0), (image.Sprite!.Name, anim._frameIndex));
        // With four sprites the valid indices are 0 to 3, so 4 is the first one refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => anim.setFrame(4));
        Assert.StartsWith("[UIAnimator::setFrame(int _)] index:4 is out of bounds.", e.Message);
    }

    [Theory]
    // screen, custom ratio, expected x and y scale with the default 750x1334 reference
    [InlineData(1125, 2436, false, 1.5f, 1.8261f)]
    [InlineData(1125, 2436, true, 1.8261f, 1.8261f)]
    [InlineData(1536, 2048, true, 1.5352f, 1.5352f)]
    [InlineData(750, 1334, true, 1f, 1f)]
    public void The_effect_scaler_follows_the_screen(int w, int h, bool custom, float sx, float sy)
    {
        var vfx = new GameObject("vfx").AddComponent<UIVFXComponent>();
        vfx._useCustomRatio = custom;
        // Without the custom ratio each axis scales by itself: 1125 / 750 = 1.5 and 2436 / 1334 =
        // 1.8261. With it, both axes take the height ratio, so 1536 x 2048 gives 2048 / 1334 =
        // 1.5352 twice, although the width ratio would be 2.048.
        var s = vfx.scaleFor(w, h);
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        Assert.Equal(1f, s.Z);
    }

    [Fact]
    public void The_fitter_shrinks_a_wide_rectangle_to_a_square_sprite()
    {
        Screen.SetSize(1080, 1920);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var rect = RectTransform.Create("fit", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        // Switched off so that the fitter first runs with both the sprite and the 200 x 100 size
        // in place.
        rect.GameObject.SetActive(false);
        rect.GameObject.AddComponent<Image>().Sprite = Sprites(1)[0];
        var fitter = rect.GameObject.AddComponent<UIAspectRatioFitter>();
        rect.GameObject.SetActive(true);
        // Height is the limit for a square sprite in 200 x 100, so the width shrinks to 100. The
        // exchange rate is the new size over the old one: 100 / 200 = 0.5 and 100 / 100 = 1.
        Assert.Equal(new Vector2(100, 100), rect.Size);
        Assert.Equal(new Vector2(0.5f, 1f), fitter.exchangeRate());

        var vfx = rect.GameObject.AddComponent<UIVFXComponent>();
        vfx._aspectFitter = fitter;
        // At the reference width of 750 the screen ratio is 1, so the result is the fitter's x
        // rate of 0.5 alone.
        Assert.Equal(0.5f * 750 / 750f, vfx.scaleFor(750, 1334).X, 4);
    }

    [Fact]
    public void A_fitter_without_an_image_warns_with_the_object_name()
    {
        var go = Inactive("lonely");
        go.AddComponent<RectTransform>();
        go.AddComponent<UIAspectRatioFitter>();
        // The warning is logged during activation, with no frame run, although its text names
        // Start.
        go.SetActive(true);
        Assert.Contains("[UIAspectRatioFitter::Start] image is not active: lonely", Logs.Warnings);
    }

    [Fact]
    public void A_state_button_clicked_twice_sounds_twice_and_flips_on_then_off()
    {
        var go = Inactive("toggle");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var state = go.AddComponent<UIStateButton>();
        var sprites = Sprites(2);
        state._on = sprites[0];
        state._off = sprites[1];
        state._button = button;
        state._buttonImage = image;
        var sound = new CountingSound();
        state._basicAudioSO = sound;
        state._audioSource = go.AddComponent<Engine.Audio.AudioSource>();
        var reported = new List<bool>();
        state.onStateChange = reported.Add;
        go.SetActive(true);

        // The first click shows `_on` and reports true, so the button begins in the off state.
        // Each click flips the state, reports the new value and plays the sound once.
        Assert.True(button.Click());
        Assert.Same(sprites[0], image.Sprite);
        Assert.True(button.Click());
        Assert.Same(sprites[1], image.Sprite);
        Assert.Equal(new[] { true, false }, reported);
        Assert.Equal(2, sound.plays);
    }

    /// <summary>
    /// Counts the calls and ignores the source, so the test needs no real audio clip.
    /// </summary>
    private sealed class CountingSound : BasicAudioSO
    {
        public int plays;
        public override void play(Engine.Audio.AudioSource source) => plays++;
    }

    [Theory]
    [InlineData(UISwitchState.Selected, true, true, false, "on")]
    [InlineData(UISwitchState.Unselected, true, true, true, "off")]
    [InlineData(UISwitchState.Disabled, false, false, false, null)]
    public void A_switch_shows_its_state_and_a_click_reports_it_again(UISwitchState s, bool imageShown, bool interactable, bool textShown, string? sprite)
    {
        var go = Inactive("switch");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = RectTransform.Create("label", go.Transform).GameObject.AddComponent<Text>();
        var sw = go.AddComponent<UISwitch>();
        var sprites = Sprites(2);
        sw._on = sprites[0];
        sw._off = sprites[1];
        sw._button = button;
        sw._text = text;
        var reported = new List<UISwitchState>();
        sw.onStateChange = reported.Add;
        go.SetActive(true);

        sw.setState(s);
        Assert.Equal((imageShown, interactable, textShown), (image.Enabled, button.Interactable, text.Enabled));
        // A disabled switch hides its image, so that row passes null and the sprite is not
        // compared.
        if (sprite is not null) Assert.Same(sprite == "on" ? sprites[0] : sprites[1], image.Sprite);
        button.Click();
        // `setState` reports once by itself. A click on an interactable button reports the same
        // state again without changing it, which makes two entries; a disabled button ignores the
        // click and leaves one.
        Assert.Equal(interactable ? new[] { s, s } : new[] { s }, reported);
    }
}
