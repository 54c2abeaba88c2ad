/*
 * Stirs dye into the jelly of the playable scene by holding the D key and checks the result in two
 * ways: by colours read back from a render texture and by the dye's count of skipped fluid steps.
 * Both tests begin with StartWithFrame, which boots the scene and points its camera at a texture
 * that the test then owns and disposes. Both let 150 frames pass before they measure, so the fall
 * of the jelly does not disturb the numbers.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.GameScenes;

/// <summary>The dye simulation seen on the jelly in the playable scene.</summary>
public class GameSceneDyeGpuTests : GameSceneTest
{
    private RenderTexture StartWithFrame()
    {
        World.Reset();
        Boot();
        var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        Game.set.camera.TargetTexture = rt;
        return rt;
    }

    /// <summary>Pixels around the top of the jelly (screen space, bottom-up rows).</summary>
    private List<Vector3> JellyTop(RenderTexture rt)
    {
        var px = rt.ReadPixels()!;
        var c = Game.set.camera.WorldToScreenPoint(new Vector3(0, 0.7f, 0));
        // The projected point counts rows from the top and the pixels from the bottom, so Y is
        // flipped: with a height of 1000, Y 300 becomes row 699.
        int cx = (int)c.X, cy = rt.Height - 1 - (int)c.Y;
        var list = new List<Vector3>();
        // Takes 41 rows of 61 samples, 2501 in all. Nothing clamps the window, so the point must
        // lie at least 60 rows and 90 columns inside the frame.
        for (int y = cy - 60; y <= cy + 60; y += 3)
            for (int x = cx - 90; x <= cx + 90; x += 3)
            {
                int i = (y * rt.Width + x) * 4;
                list.Add(new Vector3(px[i], px[i + 1], px[i + 2]));
            }
        return list;
    }

    [GpuFact]
    public void The_jelly_shows_the_levels_colour_then_the_dye_swirled_into_it() => Gpu.Run(() =>
    {
        using var rt = StartWithFrame();
        World.Step(150, 1f / 60f); // the jelly has landed
        var jellyColour = Game.flow.loader.currentLevelData!.initialJellyColor;
        var want = Vector3.Normalize(new Vector3(jellyColour.R, jellyColour.G, jellyColour.B));
        // Compares the direction of the colour, not its brightness, so shading does not matter:
        // (0.4, 0.2, 0.2) and (0.8, 0.4, 0.4) are equal here. Nearly black pixels never match.
        static bool Near(Vector3 c, Vector3 dir) => c.Length() > 0.2f && Vector3.Distance(Vector3.Normalize(c), dir) < 0.15f;

        var before = JellyTop(rt);
        Assert.True(before.Count(c => Near(c, want)) > before.Count * 0.8f, "the jelly is in the level's colour");
        int otherBefore = before.Count(c => !Near(c, want)); // the highlight

        Step("drop dye and stir it for 1.5 s", () =>
        {
            Pointer.Tap(Key.D);
            Pointer.Hold(Key.D);
            World.Step(90, 1f / 60f);
            Pointer.Release(Key.D);
            World.Step(30, 1f / 60f);
        });
        Assert.True(rt.SavePng(Gpu.ArtifactPath("game-scene-dye.png")));
        var after = JellyTop(rt);
        int other = after.Count(c => !Near(c, want));
        // With 2501 samples the margin is about 200, so at least 201 more pixels must be off the
        // colour than the highlight already was.
        Assert.True(other > otherBefore + after.Count * 0.08f, $"{other} of {after.Count} pixels over the jelly are off its colour after stirring, {otherBefore} before");
    });

    [GpuFact]
    public void While_nothing_stirs_the_dye_the_fluid_steps_are_left_out_and_a_stir_runs_them() => Gpu.Run(() =>
    {
        using var rt = StartWithFrame();
        World.Step(150, 1f / 60f); // the level is on the plate, its colour cleared into the dye
        var dye = Game.dye;
        Assert.True(dye.isAtRest, "the fluid of a freshly loaded level is not at rest");
        long skipped = dye.skippedSteps;
        World.Step(30, 1f / 60f);
        // The equality is exact: at rest, each of the 30 frames skips one step.
        Assert.Equal(skipped + 30, dye.skippedSteps);

        Step("stir the dye", () =>
        {
            Pointer.Tap(Key.D);
            Pointer.Hold(Key.D);
            World.Step(20, 1f / 60f);
            Pointer.Release(Key.D);
        });
        Assert.False(dye.isAtRest);
        // The count is read again after the key is released, so the next frames show that the
        // fluid keeps running without input.
        skipped = dye.skippedSteps;
        World.Step(5, 1f / 60f);
        Assert.Equal(skipped, dye.skippedSteps);
    });
}
