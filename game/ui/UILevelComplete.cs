using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The level-complete screen: shown on "LEVEL_COMPLETE", it fades in after a delay and, as the fade starts,
/// counts the level's success percentage up, rates it with one to three stars and throws confetti; its
/// next-level button sends "UI_NEXT_LEVEL_PRESSED"; the next "LEVEL_LOADED" hides it. While the finale is
/// still packing the pieces away (the hold), the screen waits, so the package's lid is seen to close.
/// </summary>
public class UILevelComplete : Behaviour
{
    public const float FadeDuration = 0.5f;

    public CanvasGroup? _canvasGroup;
    public UIPerfectProgress? _perfectProgress;
    public GameObject? _completePanel;
    public float _showDelay = 0.6f;
    public UIStarRating? _stars;
    public UIConfetti? _confetti;
    /// <summary>The card's next-level button.</summary>
    public Button? _nextLevelButton;
    /// <summary>While this holds, the screen waits before it shows (none: it shows at once).</summary>
    public Func<bool>? _holdWhile;
    /// <summary>The longest the screen waits for the hold, seconds of real time.</summary>
    public float _maxHold = 6f;

    private bool _pending;
    private float _held;

    /// <summary>Whether the screen is waiting for the hold to end.</summary>
    public bool waiting => _pending;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    public void onLevelComplete(object sender, Event<int> e)
    {
        if (_holdWhile?.Invoke() == true)
        {
            _pending = true;
            _held = 0f;
            return;
        }
        show();
    }

    protected override void Update()
    {
        if (!_pending) return;
        _held += Time.UnscaledDeltaTime;
        if (_holdWhile?.Invoke() == true && _held < _maxHold) return;
        show();
    }

    private void show()
    {
        _pending = false;
        _completePanel?.SetActive(true);
        if (_canvasGroup is null) return;
        // a second completion while shown starts the fade and the count over
        _canvasGroup.DOKill();
        _canvasGroup.Alpha = 0f;
        _canvasGroup.DOFade(1f, FadeDuration).SetDelay(_showDelay).OnStart(() =>
        {
            float ratio = LevelManager.instance?.calculateSuccessRatio() ?? 1f;
            _perfectProgress?.animateTo(ratio);
            // the stars light up once the count has come up
            _stars?.show(ratio, _perfectProgress is null ? 0f : _perfectProgress._animateDelay + _perfectProgress._animateDuration);
            _confetti?.play();
            JellyAudioManager.instance?.levelCompleteFanfare();
        });
    }

    public void onLevelLoaded(object sender, Event<int> e)
    {
        _pending = false;
        _confetti?.stop();
        _completePanel?.SetActive(false);
    }

    public void onNextLevelPressed() => this.dispatchEvent(Events.UI_NEXT_LEVEL_PRESSED, null!, false);
}
