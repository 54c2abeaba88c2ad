/*
 * Drives a SceneManager through whole frames against the two scenes registered by the rig, and
 * checks what a load does to the cover, the bar, the progress values, the loaded scenes and the
 * log. A test makes the manager, runs one frame so that its start work is over, asks for a load
 * and then runs frames until sceneOperation is null, which stands for the end of a single-mode
 * load. Additive loads are followed through the scene list instead. The manager, the rig's
 * Progress record and the engine's Scenes, Time and Logs are shared state, so what is set before a
 * request decides what that request meets.
 */
using Engine;
using VelmoLib;
using VelmoLib.Utility;

namespace VelmoLib.Tests.SceneLoading;

public class SceneManagerTests : SceneTestRig
{
    /// <summary>
    /// The clock is pinned so that the stamps can be compared exactly: 1_800_000_000 must come back
    /// as the play time in both rows, and as the first launch only where none was recorded.
    /// </summary>
    public SceneManagerTests() => Utils.now = () => DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);

    [Theory]
    [InlineData(1, 0L, 1_800_000_000L, true)]          // first launch: stamped, straight into the game
    [InlineData(4, 1_700_000_000L, 1_700_000_000L, false)] // returning player: first launch kept, stays on the menu
    public void Start_stamps_the_launch_times_and_sends_only_a_level_one_player_into_the_game(int level, long firstLaunch, long expectedFirst, bool loadsGame)
    {
        // Zero counts as "not launched yet" and is overwritten; any earlier stamp, such as
        // 1_700_000_000, must survive.
        Progress.firstLaunchTime = firstLaunch;
        var manager = MakeManager(level);
        Frames(1);

        Assert.Equal(expectedFirst, Progress.firstLaunchTime);
        Assert.Equal(1_800_000_000L, Progress.initialPlayTime);
        Assert.Equal(loadsGame, manager.sceneOperation is not null);
        // The current scene already names the game here although its load is still running: the
        // name changes with the request, not with the arrival of the scene.
        Assert.Equal(loadsGame ? SceneNames.Game : SceneNames.Menu, manager.currentScene.sceneName);
        Assert.Equal(loadsGame, manager.playedAtLeastOneLevel);
        Assert.Contains(Logs.Infos, l => l.StartsWith("[SceneManager::initialSceneOperations] Scene count: "));
        if (loadsGame)
        {
            FramesUntil(() => manager.sceneOperation is null, "the game scene");
            Assert.NotNull(Scenes.GetByName(SceneNames.Game));
        }
        else
        {
            // The absence of a load cannot be waited for, so thirty frames give an unwanted one
            // time to show up.
            Frames(30);
            Assert.Null(Scenes.GetByName(SceneNames.Game));
        }
    }

    [Fact]
    public void A_load_covers_the_screen_reports_progress_from_0_to_1_and_uncovers_when_done()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        manager.loadSceneAsync(SceneNames.Game, DefaultTransition.defaultTransition);
        // The default transition covers within the call, so this holds before another frame has
        // run.
        Assert.True(Shown(Cover));
        Assert.True(Shown(Bar));

        FramesUntil(() => manager.sceneOperation is null, "the end of the load");
        // Only the two ends are exact. The values between them depend on how far the load has come
        // at each poll, so they are held to the range alone.
        Assert.Equal(0f, ProgressHeard[0]);
        Assert.Equal(1f, ProgressHeard[^1]);
        // the agent turns a real progress of 0.8 or more into 1 for the handlers after it
        Assert.All(ProgressHeard, p => Assert.InRange(p, 0f, 1f));
        Assert.False(Shown(Cover));
        Assert.False(Shown(Bar));
        // A single-mode load replaces what was there, so the game scene must be the only one left.
        Assert.Equal(new[] { SceneNames.Game }, Scenes.Loaded.Select(s => s.Name));
        Assert.Contains(Logs.Infos, l => l.StartsWith("[SceneManager::onSceneLoadingComplete] Scenename: GameScene Load Cost: ") && l.EndsWith("sec. "));
        Assert.Contains("[SceneManager::OnSceneLoaded] GameScene, Mode: Single", Logs.Infos);
        Assert.Contains(Logs.Infos, l => l.StartsWith("[SceneManager::onActiveSceneChanged] Current: ") && l.EndsWith("Next: GameScene"));
        Assert.InRange(manager.sceneTotalLoadTime, 0.1f, 5f);
    }

    /// <summary>Notes how much of the screen the cover hid in its first frame (its first update).</summary>
    private sealed class FirstFrameWitness : Behaviour
    {
        /// <summary>
        /// The default reports an uncovered screen, so a witness that was not wired up makes the
        /// test fail instead of pass.
        /// </summary>
        public Func<float> CoverNow = () => 0f;
        public float? SeenAtFirstUpdate;

        /// <summary>
        /// The null-coalescing assignment keeps the first reading; later updates, when the cover
        /// may be fading out, do not overwrite it.
        /// </summary>
        protected override void Update() => SeenAtFirstUpdate ??= CoverNow();
    }

    /// <summary>
    /// With zero durations the cover comes and goes without a fade. With 0.3 s the build has to
    /// wait for the fade in, and the fade out has to wait for the new scene's first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void The_scene_is_built_and_plays_its_first_frame_under_the_whole_cover(float fadeIn, float fadeOut)
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        // A hidden cover counts as 0 whatever its alpha, because an inactive image hides nothing.
        float CoverNow() => Shown(Cover) ? Cover.Alpha : 0f;
        float? atBuild = null;
        FirstFrameWitness? witness = null;
        // Registering the name again puts this builder in place of the rig's, so it has to happen
        // before the load is asked for.
        Scenes.Register(SceneNames.Game, s =>
        {
            atBuild = CoverNow();
            var go = new GameObject("game content", s);
            witness = go.AddComponent<FirstFrameWitness>();
            // Set while the scene is being built, before the witness can get its first update.
            witness.CoverNow = CoverNow;
        });
        manager.loadSceneAsync(SceneNames.Game, new DefaultTransition { transitionInDuration = fadeIn, transitionOutDuration = fadeOut });

        FramesUntil(() => manager.sceneOperation is null, "the end of the load");
        // the build and the new scene's first frame (its starts, its first draw) are the heavy ones: no
        // player sees them
        Assert.Equal(1f, atBuild);
        Assert.Equal(1f, witness!.SeenAtFirstUpdate);
        Assert.False(Shown(Cover));
    }

    [Fact]
    public void A_second_load_during_a_load_is_dropped_with_its_log_line_and_a_new_one_may_start_after()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        manager.loadSceneAsync(SceneNames.Game, DefaultTransition.defaultTransition);
        // The second request is neither queued nor put in place of the first: one load stays in
        // progress and the current scene remains the game.
        manager.loadSceneAsync(SceneNames.Menu, DefaultTransition.defaultTransition);
        Assert.Single(Scenes.LoadsInProgress);
        Assert.Equal(SceneNames.Game, manager.currentScene.sceneName);
        Assert.Contains("[SceneManager::loadSceneAsync] There is an active scene operation. Cannot execute operations concurrently.", Logs.Infos);

        FramesUntil(() => manager.sceneOperation is null, "the first load");
        manager.loadSceneAsync(SceneNames.Menu, DefaultTransition.defaultTransition);
        FramesUntil(() => manager.sceneOperation is null, "the second load");
        // The previous scene is the one that was current when the accepted load began. The path
        // was menu, game, menu, so it is the game, and the dropped request left no trace in it.
        Assert.Equal(SceneNames.Game, manager.prevScene.sceneName);
        Assert.Equal(new[] { SceneNames.Menu }, Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void An_unknown_scene_is_an_error_line_and_the_current_scene_stays()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        manager.loadSceneAsync("NoSuchScene", DefaultTransition.defaultTransition);
        // The name is refused before anything is changed, so no operation is left open to block
        // later loads and the cover is not left over the screen.
        Assert.Null(manager.sceneOperation);
        Assert.Equal(SceneNames.Menu, manager.currentScene.sceneName);
        Assert.False(Shown(Cover));
        Assert.Single(Logs.Errors, e => e.Contains("'NoSuchScene'"));
    }

    [Fact]
    public void The_progress_poll_stands_while_the_game_clock_is_stopped()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        Time.TimeScale = 0f;
        manager.loadSceneAsync(SceneNames.Game, DefaultTransition.defaultTransition);
        // The poll waits in game time, so sixty frames at scale 0 bring no value after the opening
        // 0 and the operation stays open.
        Frames(60);
        Assert.NotNull(manager.sceneOperation);
        Assert.Equal(new[] { 0f }, ProgressHeard);
        // Restarting the clock is enough to finish the load; it is not requested again.
        Time.TimeScale = 1f;
        FramesUntil(() => manager.sceneOperation is null, "the load after the clock restarted");
    }

    [Fact]
    public void Additive_scenes_load_on_top_and_a_name_loaded_before_is_refused_even_after_they_were_destroyed()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        manager.addScene(SceneNames.Game);
        // The name is listed within the call, before the scene itself has arrived, which is why
        // frames are still needed below.
        Assert.Equal(new[] { SceneNames.Game }, manager.loadedAdditiveScenes);
        FramesUntil(() => Scenes.GetByName(SceneNames.Game) is not null, "the additive scene");
        Assert.Equal(SceneNames.Game, Scenes.ActiveScene.Name);
        Assert.Contains("[SceneManager::OnSceneLoaded] GameScene, Mode: Additive", Logs.Infos);

        manager.destroyAdditiveScenes();
        Frames(1);
        Assert.Null(Scenes.GetByName(SceneNames.Game));
        Assert.Equal(new[] { SceneNames.Game }, manager.loadedAdditiveScenes); // the list is not changed

        // Refusal goes by the list and not by the scenes that exist, so the name left there by the
        // destroy call blocks this load before it starts.
        manager.loadAdditiveScene(SceneNames.Game, true);
        Assert.Contains("[SceneManager::loadAdditiveScene] Scene: GameScene already loaded.", Logs.Infos);
        Assert.Empty(Scenes.LoadsInProgress);
    }

    [Fact]
    public void Unloading_an_additive_scene_that_is_not_listed_is_an_out_of_range_error()
    {
        var manager = MakeManager(level: 3);
        Frames(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.unloadAdditiveScene(""));
        manager.addScene(SceneNames.Menu);
        // A list with entries is not enough: the name asked for must be among them, and here only
        // the menu scene is.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.unloadAdditiveScene(SceneNames.Game));
        manager.unloadAdditiveScene("");
        Assert.Empty(manager.loadedAdditiveScenes);
    }
}
