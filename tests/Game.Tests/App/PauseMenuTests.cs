/*
 * Drives the pause menu in a booted game scene, by Escape, by pointer presses on its buttons or by
 * calling open directly, and checks the clock, the quit request and the menus that follow. Each
 * test boots and runs half a second before it touches the menu. Input is followed by frames,
 * because its effect is asserted after the scene has stepped.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using GameScenes;

namespace Game.Tests.App;

public class PauseMenuTests : GameSceneTest
{
    /// <summary>
    /// Searched for again on each use, so it needs a booted scene; before Boot there may be no menu
    /// to find.
    /// </summary>
    private PauseMenu Pause => EngineObject.FindFirstObjectByType<PauseMenu>()!;

    private static Vector2 CentreOf(Component element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Escape_pauses_the_game_clock_and_resume_or_escape_again_lets_it_run()
    {
        Boot();
        Seconds(0.5f);
        Assert.False(Pause._panel!.ActiveSelf);
        Pointer.Tap(Key.Escape);
        Frames(1);
        Assert.True(Pause.isOpen);
        Assert.True(Pause._panel!.ActiveSelf);
        // Sampled after the frame that opened the menu, so the 20 frames that follow must leave
        // the clock at exactly this value.
        float stopped = Time.GameTime;
        Frames(20);
        Assert.Equal(stopped, Time.GameTime);

        // the window came back from the background meanwhile: the menu keeps the clock stopped
        SocialSdk.HideApp(true);
        Frames(2);
        Assert.Equal(0f, Time.TimeScale);

        PressAtPixel(CentreOf(Pause._resumeButton!));
        Assert.False(Pause.isOpen);
        Assert.Equal(1f, Time.TimeScale);

        Pointer.Tap(Key.Escape);
        Frames(2);
        Assert.True(Pause.isOpen);
        Pointer.Tap(Key.Escape);
        Frames(2);
        Assert.False(Pause.isOpen);
        Assert.True(Time.GameTime > stopped);
    }

    [Fact]
    public void The_open_menu_takes_presses_and_quit_asks_the_app_to_end_the_run()
    {
        Boot();
        Seconds(0.5f);
        Pause.open();
        Frames(1);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height * 0.85f);
        Assert.NotNull(UISystem.Raycast(centre)); // the dimmed backdrop is over the game
        Assert.False(World.QuitRequested);
        PressAtPixel(CentreOf(Pause._quitButton!));
        Assert.True(World.QuitRequested);
    }

    [Fact]
    public void Settings_closes_the_pause_menu_and_presents_the_settings()
    {
        Boot();
        Seconds(0.5f);
        Pause.open();
        Frames(1);
        PressAtPixel(CentreOf(Pause._settingsButton!));
        Assert.False(Pause.isOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(VelmoLib.UI.UIMenuType.Settings, VelmoLib.UI.UIManager.instance!.currentPresentation!.canvas.type);
    }

    /// <summary>
    /// The gear opens the settings first and the pause menu then asks for them a second time while
    /// they are still presented.
    /// </summary>
    [Fact]
    public void Settings_chosen_again_from_the_pause_menu_over_open_settings_closes_with_one_press()
    {
        Boot();
        Seconds(0.5f);
        var hud = Game.hud;
        var manager = VelmoLib.UI.UIManager.instance!;
        Step("open the settings with the gear", () =>
        {
            PressAtPixel(CentreOf(hud.settingsButton));
            Seconds(0.5f);
        });
        Step("Escape, then Settings in the pause menu", () =>
        {
            Pointer.Tap(Key.Escape);
            Frames(2);
            Assert.True(Pause.isOpen);
            PressAtPixel(CentreOf(Pause._settingsButton!));
            Seconds(0.5f);
        });
        // Two entries are the game canvas and the settings. A second settings entry from the
        // repeated request would make three, and one press on close would then leave settings on
        // the stack instead of the game canvas.
        Assert.Equal(2, manager._activeMenuStack.Count);
        Assert.True(hud.settingsCanvas.GameObject.ActiveSelf);
        Step("close the settings", () =>
        {
            PressAtPixel(CentreOf(hud.settingsClose));
            Seconds(0.6f);
        });
        Assert.Single(manager._activeMenuStack);
        Assert.Equal(VelmoLib.UI.UIMenuType.Game, manager.currentPresentation!.canvas.type);
        Assert.True(manager.currentPresentation.canvas.GameObject.ActiveSelf);
        Assert.False(hud.settingsCanvas.GameObject.ActiveSelf);
    }
}
