using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// One step of the level bar: when its mechanic is completed the step's number gives way to a tick and
/// its disc takes the berry colour; the next level starts with every step open again. Steps are told
/// apart by their mechanic, so a bonus step played in between does not tick the step after it.
/// </summary>
public class UIStepTick : Behaviour
{
    public const float PopDuration = 0.25f;

    public GameMechanics _mechanic;
    public Image? _disc;
    public Image? _tick;
    public Text? _number;
    public Color _openColor = Color.White;
    public Color _doneColor = Color.White;

    public bool done { get; private set; }

    protected override void OnEnable()
    {
        this.addListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
    }

    public void onMechanicComplete(object sender, Event<GameMechanics> e)
    {
        if (e.data != _mechanic || done) return;
        show(true);
        if (_tick is null) return;
        // the tick pops in
        var t = _tick.Transform;
        t.DOKill();
        t.LocalScale = new System.Numerics.Vector3(0.3f);
        t.DOScale(1f, PopDuration).SetEase(Ease.OutBack);
    }

    public void onLevelLoaded(object sender, Event<int> e) => show(false);

    private void show(bool isDone)
    {
        done = isDone;
        if (_tick is not null) _tick.GameObject.SetActive(isDone);
        if (_number is not null) _number.GameObject.SetActive(!isDone);
        if (_disc is not null) _disc.Color = isDone ? _doneColor : _openColor;
    }
}
