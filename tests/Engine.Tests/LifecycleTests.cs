/*
 * Pins down when the engine calls a behaviour's hooks, and how searching, destroying, scene loads,
 * coroutines and the two clocks behave around them. Probe records its hook calls in one static
 * list, which the constructor empties before a test and which tests empty again once their setup
 * has added entries they don't want to compare. Frames moves the engine on by whole frames, while
 * activation, immediate destruction, pausing and quitting are checked without one. Starter,
 * Routine and Thrower are small behaviours for pending starts, coroutine timing and failing hooks.
 */
using Engine;
using TestSupport;

namespace Engine.Tests;

public class LifecycleTests : EngineTest
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so calls from several probes land in one list in the order they happened.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        protected override void OnApplicationPause(bool paused) => Calls.Add(Id + ".Pause" + paused);
        protected override void OnApplicationQuit() => Calls.Add(Id + ".Quit");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so entries from an earlier test are
    /// dropped here.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    private static Probe Make(string id, GameObject? go = null)
    {
        go ??= new GameObject(id);
        // Id is set before the component is added, because on an active object Awake and OnEnable
        // run inside AddComponent and already record it.
        var p = new Probe { Id = id };
        go.AddComponent(p);
        return p;
    }

    /// <summary>
    /// Counts its starts and can add a second behaviour from within its own start, while the engine
    /// is still working through the pending ones.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Behaviour? makeOnStart;
        public int starts;

        protected override void Start()
        {
            starts++;
            // a start that makes another behaviour, whose start runs in a later batch
            if (makeOnStart is { } b) GameObject.AddComponent(b);
        }
    }

    /// <summary>
    /// Behaviours that wait for their start while switched off cost nothing a frame; starts made during
    /// a start still run, once each.
    /// </summary>
    [Fact]
    public void Waiting_starts_allocate_nothing_a_frame_and_every_start_runs_once()
    {
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        for (int i = 0; i < 5; i++) sleeping.AddComponent(new Starter());
        var second = new Starter();
        var first = new GameObject("first").AddComponent(new Starter { makeOnStart = second });
        Frames(3);
        Assert.Equal((1, 1), (first.starts, second.starts));
        // The two live starters have finished by now, so what is measured is a frame with five
        // starts still waiting on the sleeping object.
        Assert.Equal(0, Allocations.PerBatch(() => Frames(1), warmUpFrames: 5));
        sleeping.SetActive(true);
        Frames(2);
        Assert.All(sleeping.GetComponents<Starter>(), s => Assert.Equal(1, s.starts));
    }

    [Fact]
    public void Hooks_run_in_order_and_updates_follow_creation_order()
    {
        Make("a");
        Make("b");
        // No frame has run yet: both hooks come from adding the component, and a is through with
        // them before b exists.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        Frames(2);
        // Starts appear in the first frame alone, and both updates come before either late update.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Probe.Calls);
    }

    [Fact]
    public void Inactive_object_defers_awake_and_start_until_activated()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        Make("x", go);
        Frames(1);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Probe.Calls);
        Frames(1);
        // Entries 0 and 1 are Awake and OnEnable, so the start must be next; the same frame goes
        // on to add update entries after it.
        Assert.Equal("x.Start", Probe.Calls[2]);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_is_at_end_of_frame()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var probe = Make("c", child);
        Frames(1);
        Probe.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Calls);
        Assert.False(probe.IsActiveAndEnabled);
        parent.SetActive(true);
        // Drops the OnDisable and OnEnable entries, so the final list holds just what destroying
        // causes.
        Probe.Calls.Clear();

        EngineObject.Destroy(parent);
        // Comparing with null asks the engine whether the object is destroyed; the variable itself
        // keeps its reference, which is why the same test turns true after the frame.
        Assert.False(parent == null); // still alive until the frame ends
        Frames(1);
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(probe == null);
        // Destroy takes effect after the frame's updates, so the child gets one more Update and
        // LateUpdate before it is torn down.
        Assert.Equal(new[] { "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Destroy_immediate_of_a_component_removes_it_at_once()
    {
        var p = Make("a");
        EngineObject.DestroyImmediate(p);
        // Assert.Null looks at the plain reference, so GetComponent has to return a real null and
        // not a destroyed component.
        Assert.Null(p.GameObject.GetComponent<Probe>());
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_live_behaviour()
    {
        Make("a");
        Frames(1);
        Probe.Calls.Clear();
        World.SetPaused(true);
        World.SetPaused(false);
        World.Quit();
        // Quitting also tears the behaviour down, with OnDisable and OnDestroy following at once
        // and no frame in between.
        Assert.Equal(new[] { "a.PauseTrue", "a.PauseFalse", "a.Quit", "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Find_returns_first_active_in_creation_order_and_skips_inactive_and_destroyed()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.GameObject.SetActive(false);
        Assert.Same(b, EngineObject.FindFirstObjectByType<Probe>());
        EngineObject.DestroyImmediate(b.GameObject);
        Assert.Same(c, EngineObject.FindFirstObjectByType<Probe>());
        // With a inactive and b destroyed, c is the one probe left to find.
        Assert.Single(EngineObject.FindObjectsByType<Probe>());
    }

    [Fact]
    public void Persistent_objects_survive_a_single_scene_load()
    {
        Scenes.Register("One", s => new GameObject("in one"));
        Scenes.Register("Two", s => new GameObject("in two"));
        Scenes.Load("One");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        // Taken before the next load, so the reference can show afterwards that the object was
        // destroyed with its scene.
        var inOne = GameObject.Find("in one");
        Scenes.Load("Two");
        Assert.True(inOne == null);
        Assert.False(keep == null);
        Assert.NotNull(GameObject.Find("in two"));
        Scenes.Load("One", additive: true);
        Assert.NotNull(GameObject.Find("in two"));
        Assert.NotNull(GameObject.Find("in one"));
    }

    private sealed class Routine : Behaviour
    {
        /// <summary>
        /// The frame numbers in which the coroutine ran: at its start, after the one-frame yield
        /// and after the timed wait.
        /// </summary>
        public readonly List<int> Frames = new();
        public float Delay;
        public bool Real;
        /// <summary>
        /// Start runs in the first frame, so a test can still set Delay and Real after adding the
        /// component.
        /// </summary>
        protected override void Start() => StartCoroutine(Run());
        private System.Collections.IEnumerator Run()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return Real ? new WaitForSecondsRealtime(Delay) : new WaitForSeconds(Delay);
            Frames.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(false, 1f, 8)]   // 0.1 s of game time from frame 2
    [InlineData(false, 0.5f, 14)] // at half speed game time runs half as fast
    [InlineData(true, 0.5f, 8)]  // real time ignores the time scale
    public void Coroutines_advance_once_per_frame_and_wait_in_game_or_real_time(bool real, float timeScale, int resumeFrame)
    {
        var r = new GameObject("r").AddComponent<Routine>();
        r.Delay = 0.1f;
        r.Real = real;
        Time.TimeScale = timeScale;
        Frames(20);
        // A frame lasts 1/60 s, so 0.1 s is 6 frames and the wait begun in frame 2 ends in frame
        // 8. At half speed it takes 12 frames, giving 14.
        Assert.Equal(new[] { 1, 2, resumeFrame }, r.Frames);
    }

    [Fact]
    public void Game_time_scales_and_real_time_does_not()
    {
        Time.TimeScale = 0.5f;
        Frames(60);
        Assert.Equal(1f, Time.RealTime, 3);
        Assert.Equal(0.5f, Time.GameTime, 3);
        Assert.Equal(60, Time.FrameCount);
        Time.FixedFrameTime = 0.1f;
        World.Step(5f);
        // The fixed frame time replaces the 5 s passed in: 60 frames made 1 s, and this step adds
        // 0.1 s.
        Assert.Equal(1.1f, Time.RealTime, 3);
    }

    [Fact]
    public void Hook_failures_are_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var ok = Make("ok");
        Frames(1);
        Assert.Contains(Logs.Errors, e => e.StartsWith("[Thrower::Update]"));
        // The failing behaviour was created first, so this update ran after the exception in the
        // same frame.
        Assert.Contains("ok.Update", Probe.Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
