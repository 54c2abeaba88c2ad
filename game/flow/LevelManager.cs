using Engine;
using Engine.Tweening;
using VelmoLib;

/// <summary>
/// Runs a level's mechanics one after another: activates the current one, turns its progress into level
/// progress, moves on when it is completed and announces the end of the level.
/// </summary>
public class LevelManager : BaseSingleton<LevelManager>
{
    /// <summary>Real-time wait between a completed mechanic and the next one.</summary>
    public const float NextMechanicDelay = 0.05f;

    /// <summary>The mechanics a level may play, in play order: the scene's one list (its loader hands each level to the same list).</summary>
    public List<BaseMechanic> _mechanics = new();
    private readonly List<BaseMechanic> _levelMechanics = new();
    public LevelLoader? _levelLoader;
    private int _currentMechanicIndex;
    private bool _finishingByKey;

    /// <summary>Game time at which the current level's first mechanic was activated.</summary>
    public float lastLevelStartTime { get; private set; }

    private BaseMechanic _currentMechanic => _levelMechanics[_currentMechanicIndex];

    /// <summary>The mechanics the current level plays, in order: those of the play order that play in it (set as the level is announced).</summary>
    public IReadOnlyList<BaseMechanic> levelMechanics => _levelMechanics;

    /// <summary>Index of the active mechanic; the number of mechanics once the level is complete.</summary>
    public int currentMechanicIndex => _currentMechanicIndex;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.MECHANIC_PROGRESS, onMechanicProgress);
        this.addListener(Events.NEXT_MECHANIC_PRESSED, onNextMechanicPressed);
        this.addListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.addListener(Events.UI_NEXT_LEVEL_PRESSED, onNextLevelPressed);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.MECHANIC_PROGRESS, onMechanicProgress);
        this.removeListener(Events.NEXT_MECHANIC_PRESSED, onNextMechanicPressed);
        this.removeListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
        this.removeListener(Events.UI_NEXT_LEVEL_PRESSED, onNextLevelPressed);
    }

    protected override void Start()
    {
        _levelLoader?.loadCurrentLevel();
    }

    protected override void Update()
    {
        // development shortcut: space finishes the current mechanic at once
        if (Input.GetKeyDown(Key.Space)) finishByKey();
    }

    /// <summary>
    /// The development key: the current mechanic is announced complete (so the interface, the finale's
    /// camera and the analytics see its stage end as when the player finishes it) and the next one starts
    /// at once, without the announcement's usual delayed advance.
    /// </summary>
    private void finishByKey()
    {
        if (_currentMechanicIndex < _levelMechanics.Count)
        {
            _finishingByKey = true;
            try
            {
                this.dispatchEvent(Events.GAME_MECHANIC_COMPLETE, _currentMechanic.mechanic, false);
            }
            finally
            {
                _finishingByKey = false;
            }
        }
        nextMechanic();
    }

    public void nextMechanic()
    {
        if (_levelMechanics.Count != _currentMechanicIndex + 1)
        {
            setCurrentMechanic(_currentMechanicIndex + 1);
            return;
        }
        this.dispatchEvent(Events.LEVEL_COMPLETE, GameDataManager.instance!.currentLevelIndex, false);
        setCurrentMechanic(_currentMechanicIndex + 1);
    }

    /// <summary>The product of every mechanic's success ratio.</summary>
    public float calculateSuccessRatio()
    {
        float ratio = 1f;
        foreach (var m in _levelMechanics) ratio *= m.calculateSuccessRatio();
        return ratio;
    }

    private void setCurrentMechanic(int index)
    {
        updateProgress(index);
        for (int i = 0; i < _levelMechanics.Count; i++)
        {
            _levelMechanics[i].setActive(i == index);
            if (i == index)
                this.dispatchEvent(Events.GAME_MECHANIC_CHANGED, _levelMechanics[i].mechanic, false);
        }
        _currentMechanicIndex = index;
    }

    private void updateProgress(float progress) =>
        this.dispatchEvent(Events.LEVEL_PROGRESS, progress, false);

    private void onLevelLoaded(object sender, Event<int> e)
    {
        _levelMechanics.Clear();
        foreach (var m in _mechanics)
            if (m.playsThisLevel) _levelMechanics.Add(m);
        setCurrentMechanic(0);
        lastLevelStartTime = Time.GameTime;
    }

    private void onMechanicProgress(object sender, Event<float> e) => updateProgress(e.data + _currentMechanicIndex);

    private void onNextMechanicPressed(object sender, Event<int> e)
    {
        if (_currentMechanic.readyToComplete)
            this.dispatchEvent(Events.GAME_MECHANIC_COMPLETE, _currentMechanic.mechanic, false);
    }

    private void onMechanicComplete(object sender, Event<GameMechanics> e)
    {
        if (_finishingByKey) return; // the key moves on by itself, at once
        Tweens.DelayedCall(NextMechanicDelay, nextMechanic, ignoreTimeScale: true);
    }

    private void onNextLevelPressed(object sender, Event<object> e) => _levelLoader?.loadCurrentLevel();
}
