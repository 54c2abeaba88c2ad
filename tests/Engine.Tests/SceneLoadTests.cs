/*
 * Drives scene loads frame by frame and checks the order of their steps: assets are read, then
 * uploaded, then the builder runs. Fixture registers the scene "Next", whose first read blocks on
 * a gate, so a test can look at a load while it is held and then let it go on. The reads of
 * asynchronous loads and prefetches run on a worker, while uploads run on the thread that runs the
 * frames. Fixture records both thread ids and the order of the calls for the tests to compare.
 */
using Engine;
using TestSupport;

namespace Engine.Tests;

public class SceneLoadTests : EngineTest
{
    /// <summary>A scene "Next" with two preloaded assets; the first read waits until the test opens the gate.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// A manual-reset gate stays open once set, so later loads of the same fixture read without
        /// waiting.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        /// <summary>
        /// Filled from the worker and the main thread, hence the lock around each Add. Only asset
        /// "a" and the builder write here; "b" leaves no entry.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Both are 0 until the read or the upload has run, which lets a test wait for a non-zero
        /// ReadThread.
        /// </summary>
        public int ReadThread, UploadThread;
        public string? SeenByBuilder;

        public Fixture(bool failSecondRead = false)
        {
            Scenes.Register("Next", scene =>
            {
                lock (Calls) Calls.Add("build");
                // Asked for inside the builder because preloaded assets can be fetched only while
                // a scene is being built; afterwards the same call gives null.
                SeenByBuilder = Scenes.Preloaded<string>("a");
                new GameObject("made by Next", scene);
            }, preload =>
            {
                preload.Add("a", () =>
                {
                    ReadThread = Environment.CurrentManagedThreadId;
                    // The time limit keeps a test that fails before opening the gate from leaving
                    // the worker blocked for good.
                    Gate.Wait(TimeSpan.FromSeconds(10));
                    lock (Calls) Calls.Add("read a");
                    return "asset a";
                }, _ =>
                {
                    UploadThread = Environment.CurrentManagedThreadId;
                    lock (Calls) Calls.Add("upload a");
                });
                preload.Add<string>("b", () => failSecondRead ? throw new IOException("disk gone") : "asset b");
            });
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, at most max of them, then asserts it. The condition
    /// is evaluated again on each pass and once more at the end, so it must bear repeated calls.
    /// </summary>
    private static void FramesUntil(Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max && !condition(); i++)
        {
            Frames(1);
            // Gives the worker real time to read; simulated frames alone could use up the limit
            // before it is done.
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the load did not get there in time");
    }

    [Fact]
    public void Assets_are_read_on_a_worker_while_frames_go_on_and_uploaded_on_the_main_thread_after_activation()
    {
        var f = new Fixture();
        new GameObject("old");
        var op = Scenes.LoadAsync("Next", allowSceneActivation: false);

        Frames(10); // the first read is held: frames keep running and nothing is built
        Assert.False(op.IsDone);
        Assert.DoesNotContain("build", f.Calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, f.ReadThread);

        f.Gate.Set();
        FramesUntil(() => op.Progress >= 2f / 4f);
        Frames(5); // reads done, activation held: the load waits at the share of the reads (2 of 4 parts)
        Assert.Equal(0.5f, op.Progress);
        Assert.False(op.IsDone);
        // The scene that was there before stays loaded for as long as activation is held.
        Assert.NotNull(Scenes.GetByName("Untitled"));

        op.AllowSceneActivation = true;
        FramesUntil(() => op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The upload comes after the read it depends on and before the builder, which may then use
        // the asset.
        Assert.Equal(new[] { "read a", "upload a", "build" }, f.Calls);
        Assert.Equal(Environment.CurrentManagedThreadId, f.UploadThread);
        Assert.Equal("asset a", f.SeenByBuilder);
        Assert.Same(op.Scene, Scenes.ActiveScene);
        Assert.Equal(new[] { "Next" }, Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Progress_only_grows_and_the_completion_handler_hears_the_built_scene()
    {
        var f = new Fixture();
        var op = Scenes.LoadAsync("Next");
        var seen = new List<float> { op.Progress };
        f.Gate.Set(); // the reads go on only now: nothing was read before the first look
        Scene? completed = null;
        op.Completed += o => completed = o.Scene;
        // The condition also takes a sample of the progress on each pass, so the list covers the
        // whole load up to its end.
        FramesUntil(() => { seen.Add(op.Progress); return op.IsDone; });
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // A list equal to its own sorted copy never falls; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal("Next", completed!.Name);
        Scene? late = null;
        op.Completed += o => late = o.Scene; // added after the end: called at once
        Assert.Same(completed, late);
    }

    [Fact]
    public void A_synchronous_load_runs_the_same_preload_and_an_asset_that_fails_to_read_is_one_error()
    {
        var f = new Fixture(failSecondRead: true);
        // Must be open before the call: Load blocks this thread, so nothing could open the gate
        // during it.
        f.Gate.Set();
        var scene = Scenes.Load("Next");
        Assert.Equal(new[] { "read a", "upload a", "build" }, f.Calls);
        Assert.Equal("asset a", f.SeenByBuilder);
        Assert.True(scene.IsLoaded);
        // A failed read does not stop the load: "a" is still uploaded, the scene is built, and the
        // failure of "b" is logged once.
        Assert.Single(Logs.Errors, e => e.Contains("'b' could not be read: IOException: disk gone"));
        Assert.Null(Scenes.Preloaded<string>("a")); // only while a scene is built
    }

    [Fact]
    public void A_single_load_replaces_the_loaded_scenes_but_not_the_persistent_one_and_additive_keeps_them()
    {
        Scenes.Register("Plain", s => new GameObject("plain", s));
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var first = Scenes.Load("Plain");
        var changes = new List<string>();
        Scenes.ActiveSceneChanged += (prev, next) => changes.Add((prev?.Name ?? "-") + ">" + next.Name);

        var extra = Scenes.LoadAsync("Plain", additive: true);
        FramesUntil(() => extra.IsDone);
        // Counts the first scene and the additive one; the persistent scene that holds the keeper
        // is not in Loaded.
        Assert.Equal(2, Scenes.Loaded.Count);

        var single = Scenes.LoadAsync("Plain");
        FramesUntil(() => single.IsDone);
        Assert.Equal(new[] { single.Scene! }, Scenes.Loaded);
        Assert.False(first.IsLoaded);
        Assert.False(keeper.IsDestroyed);
        // The scene replaced and the one replacing it share a name, so the entry reads the same on
        // both sides.
        Assert.Contains("Plain>Plain", changes);

        Scenes.UnloadAsync("Plain");
        Assert.True(single.Scene!.IsLoaded); // unloads at the start of the next frame
        Frames(1);
        Assert.False(single.Scene.IsLoaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prefetch_reads_on_a_worker_ahead_and_the_next_load_takes_its_reads_once(bool synchronous)
    {
        var f = new Fixture();
        Scenes.Prefetch("Next");
        Scenes.Prefetch("Next"); // asked again before any load: still one set of reads
        Frames(5); // the read is held: frames go on, nothing is uploaded or built
        Assert.True(Scenes.IsPrefetched("Next"));
        Assert.Empty(f.Calls);
        // The worker starts in its own time, so the test spins until the thread id is written; the
        // volatile read makes each turn look at the field afresh.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref f.ReadThread) != 0, TimeSpan.FromSeconds(10)), "the read did not start");
        Assert.NotEqual(Environment.CurrentManagedThreadId, f.ReadThread);
        f.Gate.Set();

        if (synchronous) Scenes.Load("Next");
        else
        {
            var op = Scenes.LoadAsync("Next");
            FramesUntil(() => op.IsDone);
            Assert.Equal(1f, op.Progress);
        }
        // One "read a" although Prefetch was called twice and a load followed: the load took over
        // the reads already under way.
        Assert.Equal(new[] { "read a", "upload a", "build" }, f.Calls);
        Assert.Equal("asset a", f.SeenByBuilder);
        Assert.False(Scenes.IsPrefetched("Next"));

        // the early reads served one load: the next one reads for itself
        Scenes.Load("Next");
        Assert.Equal(new[] { "read a", "upload a", "build", "read a", "upload a", "build" }, f.Calls);
    }

    [Fact]
    public void A_prefetched_read_that_fails_is_one_error_at_the_load_that_takes_it()
    {
        var f = new Fixture(failSecondRead: true);
        f.Gate.Set();
        Scenes.Prefetch("Next");
        // Prefetch itself reports no failure; the error is logged by the load that takes the
        // reads.
        Assert.Empty(Logs.Errors);
        Scenes.Load("Next");
        Assert.Single(Logs.Errors, e => e.Contains("'b' could not be read: IOException: disk gone"));
        Assert.Equal("asset a", f.SeenByBuilder);
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        // The name is checked in the call itself, before any load is queued, so the list of loads
        // stays empty.
        Assert.Throws<ArgumentException>(() => Scenes.LoadAsync("Nowhere"));
        Assert.Throws<ArgumentException>(() => Scenes.Prefetch("Nowhere"));
        Assert.Empty(Scenes.LoadsInProgress);
    }
}
