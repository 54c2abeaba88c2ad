using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The level-complete screen: shown on "LEVEL_COMPLETE", it fades in after a delay and, as the fade starts,
/// counts the level's success percentage up; its next-level button sends "UI_NEXT_LEVEL_PRESSED"; the
/// next "LEVEL_LOADED" hides it.
/// </summary>
public class UILevelComplete : Behaviour
{
    public const float FadeDuration = 0.5f;

    public CanvasGroup? _canvasGroup;
    public UIPerfectProgress? _perfectProgress;
    public GameObject? _completePanel;
    public float _showDelay = 0.6f;

    protected override void OnEnable()
    {
        this.addListener<int>(Events.LEVEL_COMPLETE, onLevelComplete);
        this.addListener<int>(Events.LEVEL_LOADED, onLevelLoaded);
    }

    protected override void OnDisable()
    {
        this.removeListener<int>(Events.LEVEL_COMPLETE, onLevelComplete);
        this.removeListener<int>(Events.LEVEL_LOADED, onLevelLoaded);
    }

    public void onLevelComplete(object sender, Event<int> e)
    {
        _completePanel?.SetActive(true);
        if (_canvasGroup is null) return;
        // a second completion while shown starts the fade and the count over
        _canvasGroup.DOKill();
        _canvasGroup.Alpha = 0f;
        _canvasGroup.DOFade(1f, FadeDuration).SetDelay(_showDelay).OnStart(() =>
        {
            float ratio = LevelManager.instance?.calculateSuccessRatio() ?? 1f;
            _perfectProgress?.animateTo(ratio);
        });
    }

    public void onLevelLoaded(object sender, Event<int> e) => _completePanel?.SetActive(false);

    public void onNextLevelPressed() => this.dispatchEvent(new Event<object>(Events.UI_NEXT_LEVEL_PRESSED, null!), false);
}
