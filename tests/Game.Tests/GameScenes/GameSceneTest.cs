using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using TestSupport;
using GameScenes;

namespace Game.Tests;

/// <summary>
/// Base of tests that play the game scene the way a player does, as a script: <see cref="Boot"/> starts
/// the run as the game does (the "Boot" scene with the save database over a fresh data folder, then the
/// "GameScene"), named <see cref="Step"/>s say what the player does, <see cref="StepUntil"/> lets frames
/// run until something has happened (and fails with what it waited for on time-out), the press helpers
/// drive the scripted pointer at a point of the world (projected through <see cref="Camera.Main"/>) or at
/// a pixel of the screen, and <see cref="Heard"/> records the events of the level cycle by name.
/// Nothing runs before the first step: mechanics join the level flow between <see cref="Boot"/> and the
/// first frame (<see cref="GameSceneBuilder.addMechanic"/>).
/// <code>
/// public class ShapingTests : GameSceneTest
/// {
///     [Fact]
///     public void Pressing_the_jelly_dents_it()
///     {
///         Boot();
///         Step("the jelly lands", () => StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f));
///         Step("press the top of the jelly", () => PressAtWorld(new Vector3(0f, 0.7f, 0f), holdFrames: 20));
///         Assert.Equal(new[] { 0 }, Heard.Data(Events.LEVEL_LOADED));
///     }
/// }
/// </code>
/// </summary>
public abstract class GameSceneTest : DataFolderTest
{
    private GameSceneParts? _game;
    private string? _step;

    /// <summary>The game scene's parts (after <see cref="Boot"/>).</summary>
    protected GameSceneParts Game => _game ?? throw new InvalidOperationException("Boot() the game first");

    /// <summary>The level-cycle events heard since <see cref="Boot"/>; listen to more with <c>Heard.Listen(key)</c>.</summary>
    protected EventRecorder Heard { get; private set; } = null!;

    /// <summary>
    /// Starts the run: the boot scene loads (or creates) the saves in this test's data folder, then
    /// <paramref name="afterSavesLoaded"/> may change the loaded progress, then the game scene is built.
    /// No frame runs: the first frame, where the current level is put on the plate, is the script's.
    /// </summary>
    protected GameSceneParts Boot(Action? afterSavesLoaded = null)
    {
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        afterSavesLoaded?.Invoke();
        Scenes.Register(GameSceneBuilder.SceneName, s => _game = GameSceneBuilder.build(s));
        Scenes.Load(GameSceneBuilder.SceneName);
        Heard = new EventRecorder().ListenToLevelCycle();
        return Game;
    }

    /// <summary>The mechanic the level plays now (none once the level's list has run out).</summary>
    protected GameMechanics? CurrentMechanic => Game.flow.manager.currentMechanicIndex < Game.flow.manager.levelMechanics.Count
        ? Game.flow.manager.levelMechanics[Game.flow.manager.currentMechanicIndex].mechanic
        : null;

    /// <summary>Boots, lets the jelly land and moves on (development key) until the given mechanic plays.</summary>
    protected void PlayUntil(GameMechanics mechanic)
    {
        Boot();
        Step("the jelly lands", () => StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f));
        Step($"move on to {mechanic}", () =>
        {
            for (int i = 0; i < 6 && CurrentMechanic != mechanic; i++)
            {
                Pointer.Tap(Key.Space);
                Frames(3);
            }
            Assert.Equal(mechanic, CurrentMechanic);
        });
    }

    /// <summary>Leaves the shipped finale (tap-tap) out of the level flow: for tests whose level ends with the mechanic before it.</summary>
    protected void WithoutTheFinale()
    {
        Game.flow.mechanics.Remove(Game.finale);
    }

    /// <summary>Runs one named part of the script; a failure inside it says which step failed.</summary>
    protected void Step(string name, Action body)
    {
        var outer = _step;
        _step = name;
        try
        {
            body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException($"step \"{name}\" failed: {e.Message}", e);
        }
        finally
        {
            _step = outer;
        }
    }

    /// <summary>
    /// Runs frames of 1/60 s until <paramref name="condition"/> holds (checked before each frame, so none
    /// run when it already holds) and returns the seconds that took; fails naming the condition when it
    /// still does not hold after <paramref name="timeoutSeconds"/>.
    /// </summary>
    protected float StepUntil(Func<bool> condition, float timeoutSeconds, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / Frame - 1e-4f);
        for (int frame = 0; frame <= limit; frame++)
        {
            if (condition()) return frame * Frame;
            if (frame < limit) Frames(1);
        }
        var where = _step is null ? "" : $" in step \"{_step}\"";
        Assert.Fail($"timed out after {timeoutSeconds} s ({limit} frames){where} waiting for: {what}");
        return timeoutSeconds;
    }

    /// <summary>Where a world point shows on the screen, in pixels from the top left, through the main camera; fails when it is not in view.</summary>
    protected static Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= camera.PixelWidth || p.Y >= camera.PixelHeight)
            Assert.Fail($"{world} is not in view of the main camera (screen point {p})");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Presses the finger on the point of the world where it shows on the screen: see <see cref="PressAtPixel"/>,
    /// with <paramref name="dragTo"/> a world point as well.
    /// </summary>
    protected static void PressAtWorld(Vector3 world, int holdFrames = 1, Vector3? dragTo = null, int dragFrames = 10) =>
        PressAtPixel(ScreenPointOf(world), holdFrames, dragTo is { } to ? ScreenPointOf(to) : null, dragFrames);

    /// <summary>
    /// Presses the finger at a pixel of the screen (from the top left): down, held for
    /// <paramref name="holdFrames"/> frames (at least one), then moved to <paramref name="dragTo"/> over
    /// <paramref name="dragFrames"/> frames when given, then lifted for one frame. Interface elements (buttons,
    /// panels) give their centre in pixels, so pressing one is <c>PressAtPixel(element's centre)</c>.
    /// </summary>
    protected static void PressAtPixel(Vector2 pixel, int holdFrames = 1, Vector2? dragTo = null, int dragFrames = 10)
    {
        Pointer.PointerDownAt(pixel);
        Frames(Math.Max(1, holdFrames));
        if (dragTo is { } to)
        {
            int n = Math.Max(1, dragFrames);
            for (int i = 1; i <= n; i++)
            {
                Pointer.PointerMoveTo(Vector2.Lerp(pixel, to, (float)i / n));
                Frames(1);
            }
        }
        Pointer.PointerRelease();
        Frames(1);
    }

    /// <summary>A failure inside a named step, with the step's name in front of the original message.</summary>
    private sealed class StepFailedException(string message, Exception inner) : Exception(message, inner);
}
