/*
 * Tests LevelManager as the sequencer of a level's mechanics, together with the progress record
 * that is saved when a level ends. Build makes a scene with a database, data manager, level
 * manager, scripted TestMechanic objects and a Recorder; a test then sends LEVEL_LOADED, lets
 * mechanics report their goal, presses next and steps frames. A goal makes a mechanic ready, the
 * press completes it, and the advance to the next one follows after a short real-time delay. Most
 * checks compare the recorded event order or the manager's current index.
 */
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Flow;

/// <summary>The level cycle driven the way the game drives it: events and frames only.</summary>
public class LevelCycleTests : EngineTest
{
    /// <summary>
    /// A mechanic with no play of its own: the test chooses its success ratio and whether it takes
    /// part, and triggers its goal or its end by hand. Both settings are read when the manager
    /// asks, so they can change between levels.
    /// </summary>
    public sealed class TestMechanic : BaseMechanic
    {
        public float ratio = 1f;
        public bool plays = true;
        /// <summary>
        /// Holds the argument of every setActive call, in order. An empty list means the manager
        /// never addressed this mechanic, which differs from a single false, meaning it was told to
        /// stay inactive.
        /// </summary>
        public readonly List<bool> activations = new();

        public override bool playsThisLevel => plays;

        public override void setActive(bool active)
        {
            base.setActive(active);
            activations.Add(active);
        }

        public override float calculateSuccessRatio() => ratio;

        /// <summary>
        /// Reports the goal as reached but does not end the mechanic; completion still waits for
        /// NEXT_MECHANIC_PRESSED.
        /// </summary>
        public void reachGoal() => dispatchReady();

        /// <summary>
        /// Ends the mechanic directly, without a ready event or a press of the button.
        /// </summary>
        public void finishByItself() => dispatchComplete();
    }

    /// <summary>Writes down every level-cycle event in the order it was sent.</summary>
    public sealed class Recorder : Behaviour
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// Listeners are added as soon as the component is enabled, so the moment the recorder is
        /// created fixes its place behind earlier listeners. Expected sequences in the tests depend
        /// on that place.
        /// </summary>
        protected override void OnEnable()
        {
            this.addListener(Events.LEVEL_LOADED, (_, e) => seen.Add("LEVEL_LOADED " + e.data));
            // The invariant culture keeps 0.5 written with a point on machines whose culture uses
            // a comma.
            this.addListener(Events.LEVEL_PROGRESS, (_, e) => seen.Add("LEVEL_PROGRESS " + e.data.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            this.addListener(Events.GAME_MECHANIC_CHANGED, (_, e) => seen.Add("GAME_MECHANIC_CHANGED " + e.data));
            this.addListener(Events.MECHANIC_READY_TO_COMPLETE, (_, e) => seen.Add("READY " + e.data));
            this.addListener(Events.GAME_MECHANIC_COMPLETE, (_, e) => seen.Add("MECHANIC_COMPLETE " + e.data));
            this.addListener(Events.LEVEL_COMPLETE, (_, e) => seen.Add("LEVEL_COMPLETE " + e.data));
        }
    }

    /// <summary>
    /// Each test gets its own folder, since xUnit creates a new instance of the class per test, so
    /// saved progress cannot leak from one test into another.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("jelly-cycle-").FullName;
    private LevelManager _manager = null!;
    private GameDataManager _data = null!;
    private Recorder _recorder = null!;
    private readonly List<TestMechanic> _mechanics = new();
    private GameObject _sender = null!;

    /// <summary>
    /// Runs before Build, so the database already reads and writes in the temporary folder.
    /// </summary>
    public LevelCycleTests() => Engine.Storage.DataFolder.Override(_dataDir);

    public override void Dispose()
    {
        // The base tears down first, while the override is still in place, so anything it writes
        // lands in the temporary folder. The override is lifted next and the folder deleted last;
        // an IOException there leaves the folder behind rather than failing the test.
        base.Dispose();
        Engine.Storage.DataFolder.Override(null);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>A game scene with the given mechanics, the player on the given stored level.</summary>
    private void Build(int storedLevel, params GameMechanics[] kinds)
    {
        var record = new DataSO();
        PersistenceSetup.addDatabase(Scenes.ActiveScene, new BaseScriptableObject[] { record });
        // The stored level is one higher than the index sent with LEVEL_LOADED: a record of 5 goes
        // with index 4.
        record.level = storedLevel;
        var dataGo = new GameObject("GameDataManager");
        _data = dataGo.AddComponent<GameDataManager>();
        _data._data = record;
        _data._levels = new List<LevelDataSO> { new() { name = "only level" } };
        var managerGo = new GameObject("LevelManager");
        // The object stays inactive until its mechanics list is full, so the manager's enable code
        // does not run on an empty list.
        managerGo.SetActive(false);
        _manager = managerGo.AddComponent<LevelManager>();
        foreach (var k in kinds)
        {
            var m = new GameObject(k.ToString()).AddComponent<TestMechanic>();
            m._mechanic = k;
            _mechanics.Add(m);
            _manager._mechanics.Add(m);
        }
        managerGo.SetActive(true);
        // Created after the manager is enabled, so the manager hears each event first. What it
        // sends in reply is recorded before the event that caused it.
        _recorder = new GameObject("recorder").AddComponent<Recorder>();
        _sender = new GameObject("ui");
        // Lets the start code of the new components run before a test sends anything.
        Frames(1);
    }

    private void Send<T>(EventKey<T> key, T payload) =>
        _sender.Transform.dispatchEvent(key, payload, false);

    private void LevelLoaded(int index = 0) => Send(Events.LEVEL_LOADED, index);

    private void PressNext() => Send(Events.NEXT_MECHANIC_PRESSED, 0);

    [Fact]
    public void A_level_runs_from_loaded_to_complete_through_every_mechanic()
    {
        Build(5, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING);
        LevelLoaded(4);
        Send(Events.MECHANIC_PROGRESS, 0.5f);
        _mechanics[0].reachGoal();
        PressNext();
        Frames(3); // 0.05 s of real time
        Assert.Equal(1, _manager.currentMechanicIndex);
        _mechanics[1].reachGoal();
        PressNext();
        Frames(3);

        // Progress is the index of the current mechanic plus that mechanic's own progress: 0, then
        // 0.5, then 1 for the second mechanic, and 2 when both are done. LEVEL_COMPLETE carries
        // the announced index 4, not the stored level 5, and comes before the final progress.
        Assert.Equal(new[]
        {
            // the sequencer listens before the recorder, so what it sends in answer is seen first
            "LEVEL_PROGRESS 0", "GAME_MECHANIC_CHANGED MESH_MANIPULATION", "LEVEL_LOADED 4",
            "LEVEL_PROGRESS 0.5",
            "READY MESH_MANIPULATION", "MECHANIC_COMPLETE MESH_MANIPULATION",
            "LEVEL_PROGRESS 1", "GAME_MECHANIC_CHANGED PAINT_DROPPING",
            "READY PAINT_DROPPING", "MECHANIC_COMPLETE PAINT_DROPPING",
            "LEVEL_COMPLETE 4", "LEVEL_PROGRESS 2",
        }, _recorder.seen);
        Assert.Equal(2, _manager.currentMechanicIndex);
        Assert.All(_mechanics, m => Assert.Equal(MechanicState.DEACTIVE, m.currentState));
        // the progress record moved on and was saved at once
        Assert.Equal(6, _data._data!.level);
        // A fresh record takes the place of the live one before loading, so the 6 can come from
        // the saved data alone.
        var reloaded = new DataSO();
        Database.instance!._saveData = new BaseScriptableObject[] { reloaded };
        Database.instance!.loadGame();
        Assert.Equal(6, reloaded.level);
    }

    [Fact]
    public void A_mechanic_that_does_not_play_in_a_level_is_left_out_of_it_and_keeps_its_place_for_the_next()
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINTING, GameMechanics.TAP_TAP);
        _mechanics[1].plays = false;
        LevelLoaded(0);
        Assert.Equal(new BaseMechanic[] { _mechanics[0], _mechanics[2] }, _manager.levelMechanics);
        _mechanics[0].reachGoal();
        PressNext();
        Frames(3);
        Assert.Equal(MechanicState.ACTIVE, _mechanics[2].currentState);
        // The skipped mechanic gets no setActive call at all, not even one with false.
        Assert.Empty(_mechanics[1].activations);
        Assert.Equal(new[] { "GAME_MECHANIC_CHANGED MESH_MANIPULATION", "GAME_MECHANIC_CHANGED TAP_TAP" }, _recorder.seen.Where(e => e.StartsWith("GAME_MECHANIC_CHANGED", StringComparison.Ordinal)));

        // the next level plays it in its place: the play order itself was never changed
        Assert.Equal(_mechanics, _manager._mechanics);
        _mechanics[1].plays = true;
        LevelLoaded(1);
        Assert.Equal(_mechanics, _manager.levelMechanics);
        Assert.Equal(MechanicState.ACTIVE, _mechanics[0].currentState);
        // Now that it takes part, it is told to stay inactive while the first mechanic runs.
        Assert.Equal(new[] { false }, _mechanics[1].activations);
    }

    [Fact]
    public void The_next_mechanic_starts_only_after_the_real_time_delay()
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_POPPING);
        LevelLoaded();
        Time.TimeScale = 0f; // a paused game still advances on real time
        _mechanics[0].reachGoal();
        PressNext();
        // Two frames are about 0.033 s and three are 0.05 s; the advance falls in the third.
        Frames(2);
        Assert.Equal(0, _manager.currentMechanicIndex);
        Frames(1);
        Assert.Equal(1, _manager.currentMechanicIndex);
        Assert.Equal(MechanicState.ACTIVE, _mechanics[1].currentState);
    }

    [Fact]
    public void Pressing_next_before_the_goal_does_nothing_and_ready_is_sent_once_per_activation()
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.TAP_TAP);
        LevelLoaded();
        PressNext();
        // Five frames outlast the advance delay, so an index still at 0 shows that the early press
        // scheduled nothing.
        Frames(5);
        Assert.Equal(0, _manager.currentMechanicIndex);
        for (int i = 0; i < 4; i++)
        {
            _mechanics[0].reachGoal(); // the mechanic keeps seeing its goal every frame
            Frames(1);
        }
        // The first call sets readyToComplete, and that flag silences the three calls after it.
        Assert.Single(_recorder.seen, s => s.StartsWith("READY"));
        _mechanics[0].setActive(true); // re-activation clears the flag
        Assert.False(_mechanics[0].readyToComplete);
        _mechanics[0].reachGoal();
        Assert.Equal(2, _recorder.seen.Count(s => s.StartsWith("READY")));
    }

    [Fact]
    public void Ready_handlers_still_see_the_flag_clear()
    {
        Build(1, GameMechanics.MESH_MANIPULATION);
        LevelLoaded();
        // Starts as null so that the test also fails when the handler never runs: Assert.False
        // rejects null as well as true.
        bool? flagSeen = null;
        _recorder.addListener(Events.MECHANIC_READY_TO_COMPLETE, (_, _) => flagSeen = _mechanics[0].readyToComplete);
        _mechanics[0].reachGoal();
        // The flag is raised after the event has been dispatched, so handlers must not rely on it
        // to recognise a ready mechanic.
        Assert.False(flagSeen);
        Assert.True(_mechanics[0].readyToComplete);
    }

    [Fact]
    public void A_one_mechanic_level_completes_before_its_final_progress()
    {
        Build(3, GameMechanics.TAP_TAP);
        LevelLoaded(2);
        _mechanics[0].finishByItself(); // tap-tap ends without the button
        Frames(3);
        // With one mechanic the first advance already reaches the end, so LEVEL_COMPLETE precedes
        // the last progress value, 1. No READY entry appears because the mechanic ended by itself.
        Assert.Equal(new[]
        {
            "LEVEL_PROGRESS 0", "GAME_MECHANIC_CHANGED TAP_TAP", "LEVEL_LOADED 2",
            "MECHANIC_COMPLETE TAP_TAP", "LEVEL_COMPLETE 2", "LEVEL_PROGRESS 1",
        }, _recorder.seen);
    }

    [Fact]
    public void Two_completions_in_quick_succession_advance_two_mechanics()
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING);
        LevelLoaded();
        // Both events arrive before any frame passes and each schedules its own advance, so the
        // index goes from 0 to 2. The second repeats the first mechanic's name and still counts,
        // so the payload is not matched against the current mechanic. Progress is then 2 + 0.5.
        Send(Events.GAME_MECHANIC_COMPLETE, GameMechanics.MESH_MANIPULATION);
        Send(Events.GAME_MECHANIC_COMPLETE, GameMechanics.MESH_MANIPULATION);
        Frames(3);
        Assert.Equal(2, _manager.currentMechanicIndex);
        Send(Events.MECHANIC_PROGRESS, 0.5f);
        Assert.Equal("LEVEL_PROGRESS 2.5", _recorder.seen[^1]);
    }

    [Fact]
    public void Deactivations_after_the_new_mechanic_follow_its_change_event()
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING, GameMechanics.PAINT_POPPING);
        int? changedIndexSeen = null;
        var order = new List<string>();
        _recorder.addListener(Events.GAME_MECHANIC_CHANGED, (_, _) =>
        {
            changedIndexSeen = _manager.currentMechanicIndex;
            // Notes, from inside the change event, whether the third mechanic has had its
            // setActive(false) yet. It has not: mechanics after the new one are deactivated once
            // the handlers return.
            order.Add("changed; last mechanic already told: " + (_mechanics[2].activations.Count > 0));
        });
        LevelLoaded();
        Assert.Equal(new[] { "changed; last mechanic already told: False" }, order);
        Assert.Equal(0, changedIndexSeen); // handlers see the index before it moves
        Assert.Equal(new[] { false }, _mechanics[2].activations);
    }

    [Fact]
    public void Next_pressed_after_the_level_is_complete_is_caught_and_logged()
    {
        Build(1, GameMechanics.MESH_MANIPULATION);
        LevelLoaded();
        // Called directly, this advances without the delay and puts the index at 1, one past the
        // only mechanic.
        _manager.nextMechanic();
        Assert.Equal(1, _manager.currentMechanicIndex);
        // The handler now looks up a mechanic at index 1 in a list of one. The exception ends up
        // in the error log instead of reaching the sender, and the index stays put.
        PressNext();
        Assert.Contains(Logs.Errors, e => e.Contains("ArgumentOutOfRange"));
        Assert.Equal(1, _manager.currentMechanicIndex);
    }

    [Theory]
    // presses of the key on a level of two mechanics: each finished stage is announced complete once
    [InlineData(1, new[] { "MECHANIC_COMPLETE MESH_MANIPULATION", "GAME_MECHANIC_CHANGED PAINT_DROPPING" })]
    [InlineData(2, new[] { "MECHANIC_COMPLETE MESH_MANIPULATION", "GAME_MECHANIC_CHANGED PAINT_DROPPING", "MECHANIC_COMPLETE PAINT_DROPPING", "LEVEL_COMPLETE 0" })]
    public void Space_key_finishes_the_current_mechanic_at_once_and_announces_it_complete(int presses, string[] heard)
    {
        Build(1, GameMechanics.MESH_MANIPULATION, GameMechanics.PAINT_DROPPING);
        // Must exist before the level is announced so that it hears the whole level.
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        LevelLoaded();
        // Drops the events of the level start, so the expected lists begin with the first press.
        _recorder.seen.Clear();
        for (int i = 0; i < presses; i++)
        {
            Pointer.Tap(Key.Space);
            Frames(2); // down, then up again before the next press
            // Two frames suffice here, whereas a pressed button needs three, because the key
            // advances without the delay.
            Assert.Equal(i + 1, _manager.currentMechanicIndex);
        }
        // Half a second is ten times the 0.05 s in which a scheduled advance would show.
        Seconds(0.5f); // and nothing more follows: the announcement schedules no second advance
        Assert.Equal(presses, _manager.currentMechanicIndex);
        Assert.Equal(heard, _recorder.seen.Where(s => !s.StartsWith("LEVEL_PROGRESS", StringComparison.Ordinal)));
        // the analytics write the stage's completion as for a stage the player finished
        var stages = Logs.Infos.Where(l => l.StartsWith("[Analytics Event] Metrica: Stage_", StringComparison.Ordinal)).ToList();
        Assert.Equal(presses, stages.Count(l => l.EndsWith("Stage_complete", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rows multiply out as 0.5 * 0.8 * 1 = 0.4, and a single 0 makes the whole level 0 whatever
    /// the others scored.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.8f, 1f }, 0.4f)]
    [InlineData(new[] { 1f, 1f }, 1f)]
    [InlineData(new[] { 0.9f, 0f, 1f }, 0f)]
    public void Success_ratio_is_the_product_of_the_mechanics(float[] ratios, float expected)
    {
        Build(1, ratios.Select(_ => GameMechanics.MESH_MANIPULATION).ToArray());
        LevelLoaded(); // the level's mechanics are the ones it plays, known once it is announced
        for (int i = 0; i < ratios.Length; i++) _mechanics[i].ratio = ratios[i];
        // Compared to five decimal places, as float products are not exact.
        Assert.Equal(expected, _manager.calculateSuccessRatio(), 5);
    }

    [Fact]
    public void Level_start_time_is_the_game_time_of_the_first_activation()
    {
        Build(1, GameMechanics.MESH_MANIPULATION);
        // With the frame inside Build this makes 31 frames, about 0.517 s, just over the 0.5
        // checked below.
        Frames(30);
        LevelLoaded();
        Assert.Equal(Time.GameTime, _manager.lastLevelStartTime);
        Assert.True(_manager.lastLevelStartTime > 0.5f);
    }
}
