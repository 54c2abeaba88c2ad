/*
 * Renders the finale into a texture and judges it by counting pixels of a wanted colour. The test
 * boots with green as the popped colour, compares the green before and after three taps, then
 * makes the last tap and expects the pink cup to cover more and more of the frame. The steps build
 * on each other and must stay in order; each also saves a picture for inspection.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

/// <summary>What the player sees of the finale: green pieces bursting from the jelly, the pink cup collecting them.</summary>
public class TapTapGpuTests : TapTapSceneTest
{
    private static readonly Color Green = new(0.15f, 0.85f, 0.25f);

    /// <summary>
    /// The pixels come as a flat array with four floats each, of which the fourth is ignored.
    /// </summary>
    private static int CountPixels(RenderTexture rt, Func<Vector3, bool> match)
    {
        var px = rt.ReadPixels()!;
        int n = 0;
        for (int i = 0; i + 3 < px.Length; i += 4)
            if (match(new Vector3(px[i], px[i + 1], px[i + 2]))) n++;
        return n;
    }

    /// <summary>
    /// Tests ratios as well as brightness, so shaded green still counts: (0.15, 0.85, 0.25) passes
    /// because 0.85 exceeds both 0.24 and 0.4.
    /// </summary>
    private static bool Greenish(Vector3 c) => c.Y > 0.35f && c.Y > c.X * 1.6f && c.Y > c.Z * 1.6f;

    /// <summary>
    /// White fails because green must lie 0.08 below red, and orange fails because blue may be at
    /// most 0.1 below green.
    /// </summary>
    private static bool Pinkish(Vector3 c) => c.X > 0.75f && c.Y > 0.45f && c.Y < c.X - 0.08f && c.Z < c.X - 0.03f && c.Z > c.Y - 0.1f;

    [GpuFact]
    public void The_pieces_burst_green_and_the_package_collects_them_in_the_final_view() => Gpu.Run(() =>
    {
        World.Reset();
        RenderTexture? frame = null;
        var tapTap = BootToTapTap(wantedTaps: 4, afterBoot: () =>
        {
            // Created after the boot but before the first frame, so the camera draws every frame
            // into it and the colours are in place when the mechanic activates.
            frame = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
            Game.set.camera.TargetTexture = frame;
            Game.flow.manager._mechanics.OfType<TapTapMechanic>().Single()._poppedColors = () => Green;
        });
        using var rt = frame!;
        Seconds(0.7f);
        int greenBefore = CountPixels(rt, Greenish);

        Step("three taps burst pieces", () =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The taps go to x offsets of -0.2, 0 and 0.2. Three of the four wanted taps leave
                // the finale unfinished.
                TapJelly(new Vector3(0.2f * (i - 1), 0f, 0f));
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
            TapJelly();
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
