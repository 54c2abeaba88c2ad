using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The root of the gameplay HUD: on "LEVEL_LOADED" every mechanic panel and the shared part become active
/// (the panels still transparent) and the HUD opaque; "GAME_MECHANIC_CHANGED" shows the new mechanic's
/// panels and hides the others; "LEVEL_COMPLETE" makes the HUD transparent at once.
/// </summary>
public class UIGameplay : Behaviour
{
    public List<UIMechanicPanel> _mechanicPanels = new();
    public GameObject? _generalPanel;
    public CanvasGroup? _canvasGroup;
    private GameMechanics _lastMechanic;
    private int _lastMechanicFrame = -1;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.GAME_MECHANIC_CHANGED, onMechanicChange);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onMechanicChange);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    public void onLevelLoaded(object sender, Event<int> e)
    {
        foreach (var panel in _mechanicPanels) panel.GameObject.SetActive(true);
        _generalPanel?.SetActive(true);
        if (_canvasGroup is not null)
        {
            _canvasGroup.DOKill();
            _canvasGroup.Alpha = 1f;
        }
        // the sequencer may hear the load first and announce the level's first mechanic before this
        // handler runs; the panels opened above must then be set for that mechanic again
        if (_lastMechanicFrame == Time.FrameCount) applyMechanic(_lastMechanic);
    }

    public void onMechanicChange(object sender, Event<GameMechanics> e)
    {
        _lastMechanic = e.data;
        _lastMechanicFrame = Time.FrameCount;
        applyMechanic(e.data);
    }

    private void applyMechanic(GameMechanics mechanic)
    {
        foreach (var panel in _mechanicPanels)
        {
            if (panel.mechanic == mechanic) panel.show();
            else panel.hide();
        }
    }

    public void onLevelComplete(object sender, Event<int> e)
    {
        if (_canvasGroup is null) return;
        _canvasGroup.DOKill();
        _canvasGroup.Alpha = 0f;
    }
}
