/*
 * Turns two game events into fades of one canvas group: both handlers end in fadeTo, so the latest
 * event decides the alpha.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>A HUD element that fades in when a level loads and fades out while one chosen mechanic is played.</summary>
public class UIProgressBar : Behaviour
{
    public const float FadeDuration = 0.5f;

    public CanvasGroup? _canvasGroup;
    public GameMechanics _hideOnMechanic = GameMechanics.TAP_TAP;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.GAME_MECHANIC_CHANGED, onMechanicChange);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onMechanicChange);
    }

    public void onLevelLoaded(object sender, Event<int> e) => show();

    public void onMechanicChange(object sender, Event<GameMechanics> e)
    {
        // Any other mechanic leaves the alpha alone, so after a fade-out only show(), called here
        // on level load, brings the element back.
        if (e.data == _hideOnMechanic) hide();
    }

    public void show() => fadeTo(1f);

    public void hide() => fadeTo(0f);

    private void fadeTo(float alpha)
    {
        if (_canvasGroup is null) return;
        // Stops a fade still running, which would otherwise pull the alpha towards its own target;
        // the new one starts from the alpha reached.
        _canvasGroup.DOKill();
        _canvasGroup.DOFade(alpha, FadeDuration);
    }
}
