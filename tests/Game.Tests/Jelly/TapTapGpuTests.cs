using System.Numerics;
using Engine;
using TestSupport;
using TestMechanic = Game.Tests.Flow.LevelCycleTests.TestMechanic;

namespace Game.Tests.Jelly;

/// <summary>What the player sees of the finale: green pieces bursting from the jelly, the pink cup collecting them.</summary>
public class TapTapGpuTests : GameSceneTest
{
    private static readonly Color Green = new(0.15f, 0.85f, 0.25f);

    private static int CountPixels(RenderTexture rt, Func<Vector3, bool> match)
    {
        var px = rt.ReadPixels()!;
        int n = 0;
        for (int i = 0; i + 3 < px.Length; i += 4)
            if (match(new Vector3(px[i], px[i + 1], px[i + 2]))) n++;
        return n;
    }

    private static bool Greenish(Vector3 c) => c.Y > 0.35f && c.Y > c.X * 1.6f && c.Y > c.Z * 1.6f;

    private static bool Pinkish(Vector3 c) => c.X > 0.75f && c.Y > 0.45f && c.Y < c.X - 0.08f && c.Z < c.X - 0.03f && c.Z > c.Y - 0.1f;

    [GpuFact]
    public void The_pieces_burst_green_and_the_package_collects_them_in_the_final_view() => Gpu.Run(() =>
    {
        World.Reset();
        var game = Boot();
        using var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        game.set.camera.TargetTexture = rt;
        var tapTap = game.flow.manager._mechanics.OfType<TapTapMechanic>().Single();
        game.flow.loader._mechanics.Clear();
        game.flow.manager._mechanics.Clear();
        var before = new GameObject("stand-in").AddComponent<TestMechanic>();
        GameSceneBuilder.addMechanic(game, before);
        GameSceneBuilder.addMechanic(game, tapTap);
        tapTap._poppedColors = () => Green;

        Frames(1);
        tapTap._wantedTapCount = 4;
        StepUntil(() => game.set.jelly.Transform.Position == Vector3.Zero, 3f);
        Seconds(0.3f);
        before.finishByItself();
        Seconds(0.7f);
        int greenBefore = CountPixels(rt, Greenish);

        Step("three taps burst pieces", () =>
        {
            for (int i = 0; i < 3; i++)
            {
                PressAtWorld(game.set.jelly.Transform.Position + new Vector3(0.2f * (i - 1), 0.15f, 0f));
                Seconds(0.12f);
            }
            Seconds(0.15f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-burst.png")));
            int green = CountPixels(rt, Greenish);
            Assert.True(green > greenBefore + 300, $"{green} green pixels after the taps, {greenBefore} before");
        });
        Step("the pieces settle on the plate", () =>
        {
            Seconds(2f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-settled.png")));
        });
        Step("the last tap: the package flies in and collects them", () =>
        {
            PressAtWorld(game.set.jelly.Transform.Position + new Vector3(0f, 0.05f, 0f));
            StepUntil(() => tapTap.spawnedParticles.Any(p => p.Transform.Parent == tapTap._jellyPackage.Transform), 5f);
            Seconds(0.1f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-collecting.png")));
            Assert.True(CountPixels(rt, Pinkish) > 1500, "the pink cup is in view");
        });
        Step("the final view", () =>
        {
            Seconds(2f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-final.png")));
            Assert.True(CountPixels(rt, Pinkish) > 4000, "the cup fills the final view");
        });
        Assert.Empty(Logs.Errors);
    });
}
