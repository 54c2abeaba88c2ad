/*
 * Plays one finale with a graphics device and judges it by the rendered picture as well as by the
 * pieces' own colours. The camera draws into a render texture, whose pixels CountPixels reads back
 * and sorts with the colour predicates below. The dye is yellow while the popped paint reports
 * green, so any green shows that the colour came from the wrong source. The steps share one
 * running scene and must stay in order: chips, burst, collecting, closed lid.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

/// <summary>What the player sees of the finale: pieces in the dye's colour bursting from the jelly, the pink cup collecting them.</summary>
public class TapTapGpuTests : TapTapSceneTest
{
    private static readonly Color Green = new(0.15f, 0.85f, 0.25f);

    /// <summary>
    /// Walks the pixels four values at a time and passes on the first three, so alpha has no say in
    /// a match.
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
    /// Compares channels by ratio, so shading matters little: Green passes with 0.85 against 0.25 x
    /// 1.6 = 0.4, while Yellow fails because its red needs 1.57.
    /// </summary>
    private static bool Greenish(Vector3 c) => c.Y > 0.35f && c.Y > c.X * 1.6f && c.Y > c.Z * 1.6f;

    /// <summary>
    /// Blue may lie at most 0.1 below green, which keeps yellow out of the count.
    /// </summary>
    private static bool Pinkish(Vector3 c) => c.X > 0.75f && c.Y > 0.45f && c.Y < c.X - 0.08f && c.Z < c.X - 0.03f && c.Z > c.Y - 0.1f;

    private static readonly Color Yellow = new(0.98f, 0.85f, 0.1f);

    private static bool Yellowish(Vector3 c) => c.X > 0.6f && c.Y > 0.5f && c.Z < c.Y * 0.55f;

    private static bool NearYellow(Color c) => c.R > 0.75f && c.G > 0.6f && c.B < 0.4f;

    [GpuFact]
    public void The_pieces_carry_the_dye_of_a_yellow_jelly_not_the_popped_colours_and_the_package_collects_them() => Gpu.Run(() =>
    {
        World.Reset();
        RenderTexture? frame = null;
        var tapTap = BootToTapTap(wantedTaps: 4, afterBoot: () =>
        {
            // Made after boot, when the scene's camera exists, and before the first frame;
            // BootToTapTap has run this callback by the time it returns, so frame is set below.
            frame = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
            Game.set.camera.TargetTexture = frame;
            // the popped paint balls were green: the pieces must not take that, the dye is yellow
            Game.finale._poppedColors = () => Green;
        }, tune: _ => Game.dye.clearColor(Yellow));
        using var rt = frame!;
        Seconds(0.7f);
        int yellowBefore = CountPixels(rt, Yellowish);

        Step("three taps crack yellow chips off the jelly", () =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The taps land at -0.2, 0 and 0.2 m across the jelly; with four wanted, none of
                // these three is the bursting one.
                TapJelly(new Vector3(0.2f * (i - 1), 0f, 0f));
                Seconds(0.12f);
            }
            Seconds(0.15f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-chips.png")));
            Assert.NotEmpty(tapTap.spawnedParticles);
            Assert.All(tapTap.spawnedParticles, p => Assert.True(NearYellow(p.color), $"{p.Name} is {p.color}"));
        });
        Step("the last tap bursts the jelly into yellow pieces", () =>
        {
            TapJelly();
            Seconds(0.25f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-burst.png")));
            Assert.All(tapTap.spawnedParticles, p => Assert.True(NearYellow(p.color), $"{p.Name} is {p.color}"));
            Assert.Equal(0, CountPixels(rt, Greenish));
            int yellow = CountPixels(rt, Yellowish);
            Assert.True(yellow > 300, $"{yellow} yellow pixels of pieces in the burst (the jelly itself showed {yellowBefore})");
        });
        Step("the package flies in and collects them", () =>
        {
            // A piece counts as collected once the package has become its parent.
            StepUntil(() => tapTap.spawnedParticles.Any(p => p.Transform.Parent == tapTap._jellyPackage.Transform), 5f);
            Seconds(0.1f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-collecting.png")));
            Assert.True(CountPixels(rt, Pinkish) > 1500, "the pink cup is in view");
        });
        Step("the final view: the lid closed over the pieces", () =>
        {
            StepUntil(() => tapTap.packageClosed, 6f);
            Seconds(0.4f);
            Assert.True(rt.SavePng(Gpu.ArtifactPath("taptap-final.png")));
            Assert.True(CountPixels(rt, Pinkish) > 4000, "the cup fills the final view");
        });
        Assert.Empty(Logs.Errors);
    });
}
