/*
 * Plays the settings menu with pointer taps in the booted game scene and checks the presented
 * canvas, the in-memory record and the save file against each other. Each test calls StartGame and
 * runs frames before it reads the HUD, since StartGame returns before the first frame has run. The
 * menu's canvas is inactive until OpenSettings has tapped the gear, so the switches can be tapped
 * only after that call.
 */
using System.Text;
using Engine;
using Engine.UI;
using VelmoLib.UI;

namespace Game.Tests.UI;

/// <summary>The settings menu from the HUD's gear: sound and vibration are written to the progress record and saved.</summary>
public class SettingsMenuTests : HudSceneTest
{
    /// <summary>
    /// Reads the file from disk on each call, so an assertion sees what has been written by then
    /// and not the record in memory.
    /// </summary>
    private string SavedRecord => Encoding.UTF8.GetString(File.ReadAllBytes(SaveFile("DataSO_0.sdata")));

    private UIStateButton SoundButton => Hud.settings._soundButton!;
    private UISwitch VibrationSwitch => Hud.settings._vibrationSwitch!;

    private void OpenSettings()
    {
        Tap(Hud.settingsButton);
        // Waits 0.05 s, three frames, longer than the transition, so the card has reached its
        // resting place before anything on it is tapped.
        Seconds(UIManager.kDefaultPresentTransitionTime + 0.05f);
    }

    [Fact]
    public void The_gear_presents_the_menu_over_the_hud_and_close_takes_it_away()
    {
        StartGame(GameMechanics.MESH_MANIPULATION);
        Frames(2);
        Assert.False(Hud.settingsCanvas.GameObject.ActiveInHierarchy);

        OpenSettings();
        Assert.True(Hud.settingsCanvas.GameObject.ActiveInHierarchy);
        Assert.True(Hud.hudCanvas.GameObject.ActiveInHierarchy, "the HUD stays under the presented menu");
        Assert.Equal(UIMenuType.Settings, Hud.manager.currentPresentation!.canvas.type);
        Assert.Equal(PresentationType.Presented, Hud.manager.currentPresentation.presentationType);
        Assert.True(Hud.settingsCanvas.SortOrder > Hud.hudCanvas.SortOrder);
        var menu = Hud.settingsCanvas.GetComponent<UIGameMenuCanvas>()!.menu!;
        Assert.Equal(0f, menu.AnchoredPosition.Y, 1);

        // the dimmed screen behind the card takes presses: the jelly is not touched while the menu is up
        Pointer.Click(new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.93f));
        Frames(1);
        // GameInput counts presses in its own Update, so the frame above has to run before a
        // leaked press could show here.
        Assert.Equal(0, GameInput.downs);

        Tap(Hud.settingsClose);
        Seconds(UIManager.kDefaultTransitionTime + 0.05f);
        Assert.False(Hud.settingsCanvas.GameObject.ActiveInHierarchy);
        Assert.Equal(UIMenuType.Game, Hud.manager.currentPresentation!.canvas.type);
        Assert.Equal(0, GameInput.downs);
    }

    [Fact]
    public void The_switches_write_the_record_save_it_and_come_back_on_the_next_start()
    {
        StartGame(GameMechanics.MESH_MANIPULATION);
        Frames(2);
        Assert.True(SoundButton.state);
        Assert.Equal(UISwitchState.Selected, VibrationSwitch.state);

        OpenSettings();
        Tap(SoundButton);
        Assert.False(Data.sound);
        Assert.False(SoundButton.state);
        // Seen also records level events, so it is filtered first; the comparison then demands
        // exactly one sound event for one tap.
        Assert.Equal(new[] { "SOUND False" }, Seen.Where(s => s.StartsWith("SOUND", StringComparison.Ordinal)));
        Assert.Contains("\"sound\":false", SavedRecord);

        Tap(VibrationSwitch.button!);
        // The record holds the inverse of the switch: Selected means disableHaptic is false.
        Assert.True(Data.disableHaptic);
        Assert.Equal(UISwitchState.Unselected, VibrationSwitch.state);
        Assert.True(VibrationSwitch._text!.Enabled, "an unselected switch shows its 'off' label");
        Assert.Contains("\"disableHaptic\":true", SavedRecord);

        Tap(VibrationSwitch.button!);
        Assert.False(Data.disableHaptic);
        Assert.Equal(UISwitchState.Selected, VibrationSwitch.state);
        // Leaves vibration off, the opposite of its starting value, so that the restart below can
        // tell a loaded record from a default one.
        Tap(VibrationSwitch.button!);
        Assert.Equal(0, GameInput.downs);

        // the next start shows what was stored
        World.Reset();
        // StartGame appends to this list, which would otherwise still hold the mechanic of the
        // world just reset.
        Mechanics.Clear();
        StartGame(GameMechanics.MESH_MANIPULATION);
        Frames(2);
        Assert.False(Data.sound);
        Assert.True(Data.disableHaptic);
        Assert.False(SoundButton.state);
        Assert.Same(UISprites.toggleOff, SoundButton._buttonImage!.Sprite);
        Assert.Equal(UISwitchState.Unselected, VibrationSwitch.state);
    }
}
