using Engine;
using VelmoLib;
using VelmoLib.UI;

/// <summary>
/// The settings menu: the sound button writes <see cref="DataSO.sound"/>, saves and tells the audio
/// ("SETTINGS_SOUND_STATE_CHANED"); the vibration switch writes <see cref="DataSO.disableHaptic"/> and saves.
/// Both show the stored values when the menu is built. A save that fails is logged by the database and the
/// setting stays as the player set it for this run.
/// </summary>
public class UISettingsMenu : Behaviour
{
    public DataSO? _data;
    public UIStateButton? _soundButton;
    public UISwitch? _vibrationSwitch;
    private bool _applying;

    // when the menu is made, not when it is first opened, so that it never shows other values for a frame
    protected override void Awake()
    {
        if (_data is null) return;
        _applying = true;
        _soundButton?.setState(_data.sound);
        _vibrationSwitch?.setState(_data.disableHaptic ? UISwitchState.Unselected : UISwitchState.Selected);
        _applying = false;
        if (_soundButton is not null) _soundButton.onStateChange = onSoundChanged;
        if (_vibrationSwitch is not null) _vibrationSwitch.onStateChange = onVibrationState;
    }

    public void onSoundChanged(bool on)
    {
        if (_data is null) return;
        _data.sound = on;
        save();
        this.dispatchEvent(Events.SETTINGS_SOUND_STATE_CHANED, on, false);
    }

    /// <summary>The switch reports its state on every click; the menu answers by flipping it.</summary>
    public void onVibrationState(UISwitchState state)
    {
        if (_applying || _data is null || _vibrationSwitch is null || state == UISwitchState.Disabled) return;
        var next = state == UISwitchState.Selected ? UISwitchState.Unselected : UISwitchState.Selected;
        _applying = true;
        _vibrationSwitch.setState(next);
        _applying = false;
        _data.disableHaptic = next == UISwitchState.Unselected;
        save();
    }

    public void close() => UIManager.instance?.dismiss(UIManager.kDefaultTransitionTime);

    private static void save()
    {
        if (Database.instance is { } db) db.saveGame();
        else Log.Warning("[UISettingsMenu::save] No save database in this scene; the setting lasts for this run");
    }
}
