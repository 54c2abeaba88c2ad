using System.Numerics;
using Engine;
using VelmoLib;
using VelmoLib.AI;

/// <summary>
/// The scripted player (--autoplay): a state machine that plays the game through the same pointer as a
/// person, an <see cref="AutoplayInput"/> read by the engine's input layer, so every press goes through
/// the interface's hit test before the game sees it. It only looks at the scene (where things are drawn,
/// how far the jelly still is from its target, which buttons show) and never calls into the mechanics.
/// Each mechanic has its play (a few states); the machine enters the play of the mechanic that becomes
/// current, taps the next button when the mechanic is done and the next-level button when the level is.
/// A later mechanic adds its play with one entry in <see cref="plays"/> (see <see cref="ShapingPlay"/>).
/// </summary>
public class AutoPlayer : FSM
{
    public const int WAIT = 0;
    public const int TAP_NEXT = 1;
    public const int TAP_NEXT_LEVEL = 2;
    public const int TAP_PLAY = 3;

    /// <summary>Makes the states of one mechanic's play, with ids from <c>firstId</c> on; the first is entered when the mechanic starts.</summary>
    public delegate IReadOnlyList<State> PlayFactory(AutoPlayer player, int firstId);

    /// <summary>The plays of the mechanics this player knows, filled before the machine starts.</summary>
    public static readonly (GameMechanics mechanic, PlayFactory make)[] plays =
    {
        (GameMechanics.MESH_MANIPULATION, ShapingPlay.states),
        (GameMechanics.PAINT_DROPPING, (player, id) => PaintAutoplayState.dropPlay(player, id, PaintAutoplayState.Context.of(player), TAP_NEXT)),
        (GameMechanics.PAINT_POPPING, (player, id) => PaintAutoplayState.popPlay(player, id, PaintAutoplayState.Context.of(player), TAP_NEXT, WAIT)),
        (GameMechanics.PAINTING, (player, id) => PaintAutoplayState.bonusPlay(player, id, PaintAutoplayState.Context.of(player), WAIT)),
        (GameMechanics.TAP_TAP, TapTapPlay.states),
    };

    public AutoplayInput _input = new();

    private readonly Dictionary<GameMechanics, int> _entry = new();
    private readonly HashSet<GameMechanics> _unknown = new();

    /// <summary>The mechanic being played (none between levels).</summary>
    public GameMechanics? currentMechanic { get; private set; }

    /// <summary>Levels finished since the player started.</summary>
    public int completedLevels { get; private set; }

    public bool fingerDown => _input.PointerPressed;

    public Vector2 fingerPosition => _input.PointerPosition;

    protected override void onInitialize()
    {
        addState(new AutoplayWaitState(WAIT, this));
        addState(new AutoplayTapButtonState(TAP_NEXT, this, "Tap the next button", AutoplayButtons.nextButton));
        addState(new AutoplayTapButtonState(TAP_NEXT_LEVEL, this, "Tap the next-level button", AutoplayButtons.nextLevelButton));
        addState(new AutoplayTapButtonState(TAP_PLAY, this, "Tap the Play button", AutoplayButtons.playButton));
        foreach (var (mechanic, make) in plays)
        {
            var states = make(this, _states!.Count);
            if (states.Count == 0) continue;
            _entry[mechanic] = states[0].stateID;
            foreach (var s in states) addState(s);
        }
        // a mechanic that started before the player did is played at once
        // on the main menu it presses Play first
        setInitialState(currentMechanic is { } current ? stateFor(current) : EngineObject.FindFirstObjectByType<MainMenuScreen>() is not null ? TAP_PLAY : WAIT);
    }

    private int stateFor(GameMechanics mechanic)
    {
        if (_entry.TryGetValue(mechanic, out int state)) return state;
        if (_unknown.Add(mechanic)) Log.Warning($"[AutoPlayer::stateFor] There is no play for {mechanic}; the player waits for the next button.");
        return TAP_NEXT;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        this.addListener(Events.GAME_MECHANIC_CHANGED, onMechanicChanged);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onMechanicChanged);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
        base.OnDisable();
    }

    private void onMechanicChanged(object sender, Event<GameMechanics> e)
    {
        currentMechanic = e.data;
        if (_initialized) switchState(stateFor(e.data));
    }

    private void onLevelComplete(object sender, Event<int> e)
    {
        currentMechanic = null;
        completedLevels++;
        if (_initialized) switchState(TAP_NEXT_LEVEL);
    }

    // ---- the finger ----

    public void press(Vector2 at) => _input.press(at);

    public void moveTo(Vector2 at) => _input.moveTo(at);

    public void release() => _input.release();

    /// <summary>Where a world point shows on the screen (pixels from the top left), or none when it is not in view.</summary>
    public static Vector2? screenOf(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= camera.PixelWidth || p.Y >= camera.PixelHeight) return null;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a pixel is inside the screen with a margin.</summary>
    public static bool onScreen(Vector2 p, float margin = 8f) =>
        p.X >= margin && p.Y >= margin && p.X < Screen.Width - margin && p.Y < Screen.Height - margin;
}
