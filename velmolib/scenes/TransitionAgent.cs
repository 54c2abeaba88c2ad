using System.Globalization;
using Engine;
using Engine.UI;

namespace VelmoLib;

/// <summary>
/// Owns the full-screen cover and the loading bar of scene changes and lives for the whole run. A
/// transition decides how the cover comes and goes and whether the bar shows; the bar is fed by the scene
/// manager's real progress ("SceneLoadingProgress") and by a fake progress that keeps it moving, and it
/// never goes back. Real progress from 0.8 on counts as done.
/// </summary>
public sealed class TransitionAgent : SingletonDontDestroy<TransitionAgent>
{
    public Image? _transitionImage;
    public Image? _loadingBar;
    public Image? _loadingBarBG;
    public Text? _progressText;

    private bool _showLoadingBar;
    private FakeLoading _fakeLoading;
    private bool _listening;

    /// <summary>Whether the bar is in use for the current transition.</summary>
    public bool showingLoadingBar => _showLoadingBar;

    public FakeLoading fakeLoading => _fakeLoading;

    /// <summary>The creation step, in place of the persistent singleton's: hides the cover and the bar.</summary>
    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        show(_transitionImage, false);
        show(_loadingBar, false);
        show(_loadingBarBG, false);
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        this.addListener(SceneManager.SCENE_LOADING_PROGRESS, onSceneLoadingProgress);
    }

    protected override void OnApplicationQuit()
    {
        _listening = false;
        this.removeListener(SceneManager.SCENE_LOADING_PROGRESS, onSceneLoadingProgress);
    }

    public void transitionIn(ISceneTransition transition, Action onTransitionComplete)
    {
        _fakeLoading._lastTime = 0f;
        _fakeLoading._waitForSec = 0f;
        show(_transitionImage, true);
        transition.onTransitionIn(_transitionImage!, () =>
        {
            _showLoadingBar = transition.showLoadingBar;
            if (_showLoadingBar)
            {
                if (_loadingBar is not null) _loadingBar.FillAmount = 0f;
                show(_loadingBar, true);
                show(_loadingBarBG, true);
                show(_progressText, true);
                _fakeLoading = new FakeLoading { _currentRatio = _loadingBar?.FillAmount ?? 0f };
                writeProgressText();
            }
            else
            {
                hideLoadingWidgets();
            }
            if (transition.waitForSecAfterTransitionIn > 0f)
                Invoke(onTransitionComplete, transition.waitForSecAfterTransitionIn);
            else
                onTransitionComplete();
        });
    }

    public void transitionOut(ISceneTransition transition, Action onTransitionComplete)
    {
        hideLoadingWidgets();
        transition.onTransitionOut(_transitionImage!, () =>
        {
            show(_transitionImage, false);
            onTransitionComplete();
        });
    }

    protected override void Update()
    {
        if (!_showLoadingBar || !_fakeLoading.isReady()) return;
        _fakeLoading._currentRatio += _fakeLoading.getRandomRatio();
        if (_loadingBar is not null)
            _loadingBar.FillAmount = MathF.Min(MathF.Max(_fakeLoading._currentRatio, _loadingBar.FillAmount), 1f);
        writeProgressText();
    }

    private void onSceneLoadingProgress(object sender, Event<float> e)
    {
        if (!_showLoadingBar) return;
        float p = e.data;
        Log.Info("[TransitionAgent::onSceneLoadingProgress] e.data: " + p.ToString(CultureInfo.InvariantCulture));
        if (p >= 0.8f)
        {
            e.data = 1f;
            p = 1f;
        }
        if (_fakeLoading._currentRatio < p)
        {
            if (_loadingBar is not null) _loadingBar.FillAmount = p;
            _fakeLoading._currentRatio = p;
            writeProgressText();
        }
    }

    private void hideLoadingWidgets()
    {
        show(_loadingBar, false);
        show(_loadingBarBG, false);
        show(_progressText, false);
        _showLoadingBar = false;
    }

    private void writeProgressText()
    {
        if (_progressText is null || _loadingBar is null) return;
        _progressText.Value = ((int)MathF.Round(_loadingBar.FillAmount * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void show(Component? widget, bool visible)
    {
        if (widget is not null) widget.GameObject.SetActive(visible);
    }
}
