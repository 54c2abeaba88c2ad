using System.Numerics;
using Engine;
using TestMechanic = Game.Tests.Flow.LevelCycleTests.TestMechanic;
using GameScenes;

namespace Game.Tests.Jelly;

/// <summary>
/// Base of the finale's scene tests: the real game scene with the level list [stand-in, TAP_TAP], where the
/// stand-in finishes once the jelly has landed (as the level's other mechanics would), so the player taps next.
/// </summary>
public abstract class TapTapSceneTest : GameSceneTest
{
    protected TapTapMechanic TapTap { get; private set; } = null!;

    protected Transform Jelly => Game.set.jelly.Transform;

    /// <summary>
    /// Boots the game, plays the stand-in until the jelly has landed and the finale is active.
    /// <paramref name="afterBoot"/> runs before the first frame, <paramref name="tune"/> after the level
    /// was loaded (so the level's own tap-tap data is already laid over the mechanic).
    /// </summary>
    protected TapTapMechanic BootToTapTap(int wantedTaps = 4, Action<TapTapMechanic>? tune = null, Action? afterBoot = null)
    {
        var game = Boot();
        afterBoot?.Invoke();
        TapTap = game.finale;
        game.flow.mechanics.Clear();
        var before = new GameObject("shaping stand-in").AddComponent<TestMechanic>();
        GameSceneBuilder.addMechanic(game, before);
        GameSceneBuilder.addMechanic(game, TapTap);
        Step("the jelly lands and the level reaches its finale", () =>
        {
            Frames(1);
            TapTap._wantedTapCount = wantedTaps;
            tune?.Invoke(TapTap);
            StepUntil(() => Jelly.Position == Vector3.Zero, 3f);
            Seconds(0.3f);
            before.finishByItself();
            StepUntil(() => TapTap.currentState == MechanicState.ACTIVE, 1f);
        });
        return TapTap;
    }

    /// <summary>
    /// Boots to a tap-tap wanting <paramref name="taps"/> taps and gives them, a quarter second apart, after
    /// the jelly has settled: the jelly bursts and its pieces start going into the package.
    /// </summary>
    protected (TapTapMechanic mechanic, JellyPackage package, UILevelComplete card) BootAndBurst(int taps = 3)
    {
        var m = BootToTapTap(wantedTaps: taps);
        var package = m._jellyPackage;
        var card = EngineObject.FindFirstObjectByType<UILevelComplete>()!;
        Seconds(0.6f);
        for (int i = 0; i < taps; i++)
        {
            TapJelly();
            Seconds(0.25f);
        }
        return (m, package, card);
    }

    /// <summary>Taps the jelly where the player sees it, a little above its foot (plus an offset).</summary>
    protected void TapJelly(Vector3 offset = default) =>
        PressAtWorld(Jelly.Position + new Vector3(0f, 0.2f * Jelly.LocalScale.Y, 0f) + offset);

    /// <summary>The height of what a piece lands on at a distance from the plate's centre: the well, the rim's slope, the table.</summary>
    protected static float SurfaceAt(float radius) =>
        radius < 1.38f ? 0f : radius < 1.75f ? 0.01f + (radius - 1.38f) / 0.37f * 0.125f : -0.09f;
}
