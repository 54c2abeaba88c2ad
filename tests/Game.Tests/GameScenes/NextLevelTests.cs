/*
 * Follows a level's jelly from being prepared ahead to being used, once across a level change and
 * once at start-up. In both tests hasPrepared shows that a body is waiting for the level's two
 * meshes, and tookPrepared shows that init then used it. The body is finally compared with one
 * that MakeJelly builds directly from the same meshes and tuning. That comparison passes stepped:
 * true, because frames have already moved the vertices.
 */
using Engine;
using Engine.UI;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.GameScenes;

/// <summary>From the level-complete card to the next level: the heavy set-up is made while the card is up.</summary>
public class NextLevelTests : GameSceneTest
{
    /// <summary>
    /// Reads the current thread's own allocation counter before and after, so what a worker thread
    /// allocates meanwhile is left out. The work has to run synchronously on the calling thread to
    /// be counted.
    /// </summary>
    private static long BytesOf(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_next_levels_jelly_is_made_while_the_card_is_up_so_the_press_only_switches_over_to_it()
    {
        var game = Boot();
        var jelly = game.set.elasticMesh;
        var next = game.catalog.levels[1];
        Step("the jelly lands", () => StepUntil(() => game.set.jelly.Transform.Position.Y == 0f, 3f));
        Step("every step of the level is finished", () =>
        {
            // Stops as soon as the event is heard, so no further tap lands on the card; ten taps
            // are the limit if it never comes.
            for (int i = 0; i < 10 && Heard.Data(Events.LEVEL_COMPLETE).Count == 0; i++)
            {
                Pointer.Tap(Key.Space);
                Frames(3);
            }
            Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_COMPLETE));
        });
        Step("while the card comes up the next level's jelly is made off the frame", () =>
        {
            // Waiting for the finished body before pressing keeps its making out of the bytes
            // measured for the press.
            StepUntil(() => jelly.hasPrepared(next.initialMesh!, next.finalMesh!, finished: true), 5f);
            StepUntil(() => game.hud.levelComplete._canvasGroup!.Alpha >= 1f, 5f);
        });
        // what making that jelly costs the frame loop, for scale
        long oneJelly = BytesOf(() => ElasticBody.build(next.initialMesh!, next.finalMesh!,
            ElasticBody.Variation.of(jelly._jellyParams), static x => x, static x => x));

        Step("press next level", () =>
        {
            var button = game.hud.nextLevelButton.GetComponent<RectTransform>()!.ScreenRect;
            long pressed = BytesOf(() => PressAtPixel(button.Center, holdFrames: 2));
            Assert.Equal(new[] { 0, 1 }, Heard.Data(Events.LEVEL_LOADED));
            Assert.Same(next, game.flow.loader.currentLevelData);
            Assert.True(jelly.tookPrepared, "the jelly made ahead was taken over");
            // A fifth leaves room for the ordinary cost of the frames: if one body takes 500 kB,
            // the press must stay under 100 kB.
            Assert.True(pressed < oneJelly / 5, $"the press's frames allocated {pressed} B; making the jelly allocates {oneJelly} B");
        });
        Step("the jelly is the one the level's shapes make", () =>
        {
            AssertSameBody(MakeJelly(next.initialMesh!, next.finalMesh!, jelly._jellyParams), jelly, stepped: true);
            Assert.Same(next.jellyMaterial, game.set.jellyRenderer.SharedMaterial);
        });
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_first_levels_jelly_is_made_while_the_scene_is_built_and_taken_over_by_the_first_frame()
    {
        // The saved level counts from 1 while the catalog and the event count from 0, so 2 means
        // levels[1] and LEVEL_LOADED carries 1.
        var game = Boot(afterSavesLoaded: () => PersistenceSetup.dataSO.level = 2);
        var level = game.catalog.levels[1];
        var jelly = game.set.elasticMesh;
        // Checked before any frame is run by the test, and without finished: true, so the request
        // alone is enough here.
        Assert.True(jelly.hasPrepared(level.initialMesh!, level.finalMesh!), "asked for with the scene");

        Frames(1);

        Assert.Equal(new[] { 1 }, Heard.Data(Events.LEVEL_LOADED));
        Assert.True(jelly.tookPrepared);
        AssertSameBody(MakeJelly(level.initialMesh!, level.finalMesh!, jelly._jellyParams), jelly, stepped: true);
        Assert.Empty(Logs.Errors);
    }
}
