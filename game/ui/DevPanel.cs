/*
 * Awake hides the panel and binds its buttons; Update then samples the frame time, polls F1 and
 * redraws the texts while the panel is open. The button handlers change the progress record or the
 * haptic switch without touching the texts, because the next refresh reads the values back. Level
 * and money edits are stored through save, while a confirmed reset goes through the database when
 * one is found.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The developer panel, opened and closed with F1 (the scripted player presses no keys, so it never sees
/// it): the level and the money of the progress record, each stepped and saved at once; a save reset behind
/// a confirmation; the haptic debug display switch; the frame-time figures of the last second.
/// </summary>
public sealed class DevPanel : Behaviour
{
    public const int moneyStep = 100;

    public GameObject? _panel;
    public Text? _levelText, _moneyText, _hapticText, _frameText;
    public Button? _levelDown, _levelUp, _moneyDown, _moneyUp, _reset, _resetYes, _resetNo, _haptic;
    public GameObject? _confirmRow;
    public DataSO? _data;

    /// <summary>
    /// Ring of the latest 60 frame times in milliseconds, which span one second only at 60 frames
    /// per second.
    /// </summary>
    private readonly float[] _frameMs = new float[60];
    private int _frames;

    public bool isOpen => _panel is not null && _panel.ActiveSelf;

    protected override void Awake()
    {
        _panel?.SetActive(false);
        _confirmRow?.SetActive(false);
        Wire(_levelDown, () => changeLevel(-1));
        Wire(_levelUp, () => changeLevel(+1));
        Wire(_moneyDown, () => changeMoney(-moneyStep));
        Wire(_moneyUp, () => changeMoney(+moneyStep));
        Wire(_reset, () => _confirmRow?.SetActive(true));
        Wire(_resetNo, () => _confirmRow?.SetActive(false));
        Wire(_resetYes, resetSave);
        Wire(_haptic, toggleHapticDebug);
    }

    private static void Wire(Button? button, Action action)
    {
        if (button is not null) button.OnClick += action;
    }

    protected override void Update()
    {
        // Sampled while the panel is closed too, so the figures are ready when it opens. Unscaled
        // time keeps the game's time scale out of them. The 61st frame overwrites slot 0.
        _frameMs[_frames++ % _frameMs.Length] = Time.UnscaledDeltaTime * 1000f;
        if (Input.GetKeyDown(Key.F1)) toggle();
        if (isOpen) refresh();
    }

    public void toggle()
    {
        if (_panel is null) return;
        _panel.SetActive(!_panel.ActiveSelf);
        // Hidden on opening and closing alike, so an unanswered reset question does not return
        // with the panel.
        _confirmRow?.SetActive(false);
        if (isOpen) refresh();
    }

    private DataSO data => _data ?? PersistenceSetup.dataSO;

    public void changeLevel(int by)
    {
        // Level 1 is the floor: stepping down from it gives 0, which is raised back to 1.
        data.level = Math.Max(1, data.level + by);
        save("level " + data.level);
    }

    public void changeMoney(int by)
    {
        // Money stops at zero: 40 less a step of 100 gives -60, stored as 0.
        data.money = Math.Max(0, data.money + by);
        save("money " + data.money);
    }

    public void resetSave()
    {
        _confirmRow?.SetActive(false);
        var database = EngineObject.FindFirstObjectByType<Database>();
        if (database is null)
        {
            data.reset();
            Log.Warning("[DevPanel::resetSave] No save database is running: the progress record was reset but not saved.");
            return;
        }
        database.reset();
        Log.Info("[DevPanel::resetSave] The save was reset.");
    }

    public void toggleHapticDebug()
    {
        if (EngineObject.FindFirstObjectByType<HapticManager>() is { } haptics) haptics._debug = !haptics._debug;
    }

    private void save(string what)
    {
        // Without a running database the edit stays in the record in memory.
        EngineObject.FindFirstObjectByType<Database>()?.saveGame();
        Log.Info("[DevPanel::save] The progress record now has " + what + ".");
    }

    private void refresh()
    {
        if (_levelText is not null) _levelText.Value = "Level " + data.level.ToString(CultureInfo.InvariantCulture);
        if (_moneyText is not null) _moneyText.Value = "Money " + data.money.ToString(CultureInfo.InvariantCulture);
        var haptics = EngineObject.FindFirstObjectByType<HapticManager>();
        if (_hapticText is not null) _hapticText.Value = haptics is null ? "Haptic debug: none" : "Haptic debug: " + (haptics._debug ? "on" : "off");
        if (_frameText is not null)
        {
            // Counts only the slots filled so far: 10 after ten frames, 60 after five hundred.
            // Unwritten zeros would otherwise pull the average down.
            int n = Math.Min(_frames, _frameMs.Length);
            float avg = 0f, max = 0f;
            for (int i = 0; i < n; i++)
            {
                avg += _frameMs[i];
                max = MathF.Max(max, _frameMs[i]);
            }
            avg = n > 0 ? avg / n : 0f;
            _frameText.Value = string.Format(CultureInfo.InvariantCulture, "Frame {0:0.0} ms avg, {1:0.0} max", avg, max);
        }
    }
}
