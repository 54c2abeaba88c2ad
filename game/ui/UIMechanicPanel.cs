using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The HUD panel of one mechanic. Shown, it fades in over 0.5 s; hidden, it is inactive and transparent.
/// While it is shown it listens for its mechanic becoming ready and then slides its next button in.
/// </summary>
public class UIMechanicPanel : Behaviour
{
    public const float FadeInDuration = 0.5f;

    public GameMechanics _mechanic;
    public CanvasGroup? _canvasGroup;
    public UINextMechanicButton? _nextButton;
    public UIMechanicPanelState state;

    public GameMechanics mechanic => _mechanic;

    protected override void Awake()
    {
        state = UIMechanicPanelState.DEACTIVE;
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
    }

    protected override void OnEnable() => this.addListener(Events.MECHANIC_READY_TO_COMPLETE, onMechanicReadyToComplete);

    protected override void OnDisable() => this.removeListener(Events.MECHANIC_READY_TO_COMPLETE, onMechanicReadyToComplete);

    public virtual void show()
    {
        GameObject.SetActive(true);
        state = UIMechanicPanelState.ACTIVE;
        if (_canvasGroup is null) return;
        // a fade still running from an earlier show or hide would fight this one
        _canvasGroup.DOKill();
        _canvasGroup.DOFade(1f, FadeInDuration);
    }

    public virtual void hide()
    {
        GameObject.SetActive(false);
        state = UIMechanicPanelState.DEACTIVE;
        if (_canvasGroup is null) return;
        _canvasGroup.DOKill();
        _canvasGroup.DOFade(0f, 0f);
    }

    public virtual void onReadyToComplete() => _nextButton?.show();

    public void onMechanicReadyToComplete(object sender, Event<GameMechanics> e)
    {
        if (e.data == _mechanic) onReadyToComplete();
    }

    /// <summary>The same rule as the HUD root's; the panel does not subscribe it itself.</summary>
    public void onMechanicChange(object sender, Event<GameMechanics> e)
    {
        if (e.data == _mechanic) show();
        else hide();
    }
}
