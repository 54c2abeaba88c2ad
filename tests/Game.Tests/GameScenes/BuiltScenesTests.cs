/*
 * Loads the built scenes and searches the error log for the message about a collaborator left
 * unset, so a forgotten assignment in a builder fails here.
 */
using Engine;
using Xunit;
using GameScenes;

namespace Game.Tests;

/// <summary>The shipped scenes hand every behaviour the collaborators it declares as never null, through a whole level.</summary>
public class BuiltScenesTests : GameSceneTest
{
    private const string Unset = "was not set by its builder";

    [Fact]
    public void The_boot_scene_and_the_menu_start_every_behaviour()
    {
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        MainMenuSceneBuilder.register();
        Scenes.Load(MainMenuSceneBuilder.SceneName);
        Frames(5);
        Assert.DoesNotContain(Logs.Errors, e => e.Contains(Unset));
    }

    [Fact]
    public void The_game_scene_starts_every_behaviour_of_every_step_of_a_level()
    {
        Boot();
        var seen = new HashSet<GameMechanics>();
        // Waits up to 3 for the jelly to rest at height 0 before any key is pressed.
        Step("the jelly lands", () => StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f));
        Step("every step of the level in turn", () =>
        {
            // Each press finishes the current mechanic. The loop ends when none is left, and the
            // limit of 8 stops it if the level never ends.
            for (int i = 0; i < 8 && CurrentMechanic is { } m; i++)
            {
                seen.Add(m);
                Pointer.Tap(Key.Space);
                Frames(30);
            }
        });
        // Proves the loop got as far as the tap-tap step, so the log check covers it too.
        Assert.Contains(GameMechanics.TAP_TAP, seen);
        Assert.DoesNotContain(Logs.Errors, e => e.Contains(Unset));
    }
}
