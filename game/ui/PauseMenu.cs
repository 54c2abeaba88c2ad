using Engine;
using Engine.UI;
using VelmoLib;
using VelmoLib.UI;

/// <summary>
/// The pause menu: Escape opens it over the game and stops the game clock (time scale 0, kept there even
/// when the window comes back from the background meanwhile); Resume or Escape again closes it and lets the
/// clock run. Settings closes it and presents the settings menu; Quit asks the app to end the run (it saves
/// on the way out). Its dimmed backdrop takes every press, so nothing under it is touched while it shows.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? _panel;
    public Button? _resumeButton;
    public Button? _settingsButton;
    public Button? _quitButton;

    private bool _open;

    public bool isOpen => _open;

    protected override void Awake()
    {
        _panel?.SetActive(false);
        if (_resumeButton is not null) _resumeButton.OnClick += resume;
        if (_settingsButton is not null) _settingsButton.OnClick += openSettings;
        if (_quitButton is not null) _quitButton.OnClick += quit;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (_open) resume();
            else open();
        }
        if (_open && Time.TimeScale != 0f) Time.TimeScale = 0f;
    }

    public void open()
    {
        if (_open) return;
        _open = true;
        _panel?.SetActive(true);
        Time.TimeScale = 0f;
        Log.Info("[PauseMenu::open] The game is paused.");
    }

    public void resume()
    {
        if (!_open) return;
        _open = false;
        _panel?.SetActive(false);
        Time.TimeScale = 1f;
        Log.Info("[PauseMenu::resume] The game goes on.");
    }

    private void openSettings()
    {
        resume();
        UIManager.instance?.present(UIMenuType.Settings);
    }

    private void quit()
    {
        Log.Info("[PauseMenu::quit] The player quits.");
        World.RequestQuit();
    }
}
