/*
 * Runs one theory over a table of static settings: spoil the value, confirm that it is spoiled,
 * call World.Reset and confirm that the starting value is back. A static is covered by adding a
 * row with its change and its check.
 */
using System.Numerics;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests;

/// <summary>World.Reset starts every static of the run over, whatever the last run or test left behind.</summary>
public class WorldResetTests : EngineTest
{
    /// <summary>
    /// Each change must move the value away from its start, since the theory first expects the
    /// check to fail.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> Statics => new()
    {
        { "time scale", () => Time.TimeScale = 0.25f, () => Time.TimeScale == 1f },
        { "fixed frame time", () => Time.FixedFrameTime = 0.5f, () => Time.FixedFrameTime is null },
        { "frame count", () => World.Step(3, 1f / 60f), () => Time.FrameCount == 0 },
        { "screen size", () => Screen.SetSize(100, 200), () => (Screen.Width, Screen.Height) == (Screen.DefaultWidth, Screen.DefaultHeight) },
        { "pointer", () => { Input.Script!.PointerDownAt(new Vector2(5, 5)); World.Step(1f / 60f); }, () => !Input.PointerHeld && Input.PointerPosition == Vector2.Zero },
        { "gravity", () => Engine.Physics.Gravity = Vector3.UnitY, () => Engine.Physics.Gravity == new Vector3(0f, -9.81f, 0f) },
        { "ambient light", () => RenderSettings.AmbientLight = new Color(1f, 0f, 0f), () => RenderSettings.AmbientLight == new Color(0.45f, 0.45f, 0.5f, 1f) },
        { "default ease", () => Tweens.DefaultEase = Ease.Linear, () => Tweens.DefaultEase == Ease.OutQuad },
        { "shader globals", () => Shader.SetGlobalFloat("_Leftover", 3f), () => Shader.GetGlobalFloat("_Leftover") == 0f },
        { "random source", () => { Rng.SetSeed(99); Rng.Range(0, 1000); }, () => Rng.Seed == Rng.DefaultSeed && FirstDraws() },
        { "tweens", () => new GameObject("moved").Transform.DOMove(Vector3.One, 1f), () => Tweens.ActiveCount == 0 },
    };

    /// <summary>
    /// Computed from a separate Random, so that working out the expected numbers takes nothing from
    /// the shared source.
    /// </summary>
    private static readonly int[] _firstDrawsOfDefaultSeed = Draws(new Random(Rng.DefaultSeed));

    private static int[] Draws(Random r) => Enumerable.Range(0, 4).Select(_ => r.Next(0, 1000)).ToArray();

    /// <summary>
    /// Uses up four draws of the shared source, so it can hold only straight after a reset. In the
    /// table the seed is compared first, and a differing seed ends the check before anything is
    /// drawn.
    /// </summary>
    private static bool FirstDraws() => Enumerable.Range(0, 4).Select(_ => Rng.Range(0, 1000)).SequenceEqual(_firstDrawsOfDefaultSeed);

    [Theory]
    [MemberData(nameof(Statics))]
    public void Reset_puts_the_static_back_to_its_start(string what, Action change, Func<bool> atStart)
    {
        change();
        // Without this a row whose change had no effect would pass even if World.Reset did
        // nothing.
        Assert.False(atStart(), $"{what}: the change did not take");
        World.Reset();
        Assert.True(atStart(), $"{what} is not back to its start after World.Reset");
    }
}
