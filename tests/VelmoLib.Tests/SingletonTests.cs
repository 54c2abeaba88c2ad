/*
 * Checks two kinds of singleton component through small nested types: one creates its object on
 * demand and keeps it in the persistent scene, the other only looks for an instance that a scene
 * or test has made. Each test goes through the static `instance` accessor, with scenes registered
 * and loaded where an object has to come or go, and then compares identity, object counts and
 * captured log lines.
 */
using Engine;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests;

public class SingletonTests : EngineTest
{
    public sealed class Keeper : SingletonDontDestroy<Keeper>
    {
        /// <summary>
        /// Counts the runs of the hook, so a test can tell that creation through the accessor ran
        /// it exactly once.
        /// </summary>
        public int awakeCalls;
        protected override void onAwake() => awakeCalls++;
    }

    /// <summary>
    /// Adds nothing to its base, so the tests see the bare lookup: with no instance present the
    /// accessor returns null and logs a line instead of creating an object.
    /// </summary>
    public sealed class SceneManagerLike : BaseSingleton<SceneManagerLike> { }

    [Fact]
    public void Accessor_creates_one_persistent_object_on_first_use()
    {
        var k = Keeper.instance!;
        Assert.Equal("(singleton) " + typeof(Keeper).FullName, k.GameObject.Name);
        Assert.Equal(1, k.awakeCalls);
        Assert.Same(k, Keeper.instance);
        Assert.Single(EngineObject.FindObjectsByType<Keeper>());
        Assert.Same(Scenes.PersistentScene, k.GameObject.Scene);
        Assert.Contains(Logs.Infos, l => l.StartsWith("[Singleton] An instance of '" + typeof(Keeper).FullName + "' is initialized via code. Thread: "));
    }

    [Fact]
    public void A_duplicate_from_a_scene_load_is_removed_at_once_and_the_first_stays()
    {
        // The factory runs on each load, so loading this name a second time makes another Keeper
        // beside the one that outlived the first load.
        Scenes.Register("WithKeeper", _ => new GameObject("keeper in scene").AddComponent<Keeper>());
        Scenes.Load("WithKeeper");
        var first = Keeper.instance!;
        Assert.Equal("keeper in scene", first.GameObject.Name);
        Scenes.Load("WithKeeper");
        Assert.False(first == null);
        Assert.Same(first, Keeper.instance);
        Assert.Single(EngineObject.FindObjectsByType<Keeper>());
        Assert.Contains(Logs.Infos, l => l.StartsWith("[SingletonDontDestroy::Awake] '") && l.EndsWith("' already created! Destroying newly created one"));

        // the duplicate marked the type destroyed: destroying the instance now leaves it empty for good
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.True(Keeper.instance == null);
        Assert.Empty(EngineObject.FindObjectsByType<Keeper>());
    }

    [Fact]
    public void Scene_singleton_is_found_anew_after_its_scene_changes()
    {
        Scenes.Register("A", _ => new GameObject("a").AddComponent<SceneManagerLike>());
        Assert.Null(SceneManagerLike.instance);
        Assert.Contains(typeof(SceneManagerLike).FullName + " singleton object is not instantiated yet.", Logs.Infos);
        Scenes.Load("A");
        var first = SceneManagerLike.instance;
        Assert.NotNull(first);
        // Loading the scene again replaces its objects, so the accessor has to search anew instead
        // of handing back the instance from the first load.
        Scenes.Load("A");
        var second = SceneManagerLike.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Two_scene_singletons_log_an_error_and_the_first_is_used()
    {
        var a = new GameObject("a").AddComponent<SceneManagerLike>();
        new GameObject("b").AddComponent<SceneManagerLike>();
        // The clash is logged and not thrown, so the accessor still returns a usable instance.
        Assert.Same(a, SceneManagerLike.instance);
        Assert.Contains(Logs.Errors, e => e.StartsWith("[Singleton] Something went really wrong - there should never be more then 1 singletion!"));
    }
}
