/*
 * Plays the paint mechanics in the booted scene with a simulated finger, then judges the result by
 * reading colours back from the dye texture. Both tests run inside Gpu.Run and point the scene
 * camera at a render texture, which is what the saved pictures show. The burst test boots through
 * StartWithFrame, pours, moves on to popping and compares the dye near and far from one ball. The
 * injector test boots by itself at level 3 and taps its way to the bonus step. Each takes its
 * "before" colour ahead of the action, so the order of readings and pops matters.
 */
using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;
using Key = Engine.Key;

namespace Game.Tests.Paint;

/// <summary>Pouring and popping in the playable scene on the graphics device: the dye is read back, the frames are saved.</summary>
public class PaintSceneGpuTests : GameSceneTest
{
    private PaintParts Paint => Game.paint!;

    /// <summary>
    /// Leaves the scene at the pouring mechanic with the jelly settled. The caller owns the
    /// returned texture and has to keep it alive while the camera draws into it.
    /// </summary>
    private RenderTexture StartWithFrame()
    {
        World.Reset();
        Boot();
        var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        Game.set.camera.TargetTexture = rt;
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        Seconds(1f); // the landing wobble settles
        PaintFixtures.SkipTo(Game, GameMechanics.PAINT_DROPPING);
        return rt;
    }

    /// <summary>The dye's colour at a texture coordinate of the jelly.</summary>
    private Vector3 DyeAt(Vector2 uv)
    {
        // Every call reads the whole texture back. The clamp keeps the edge inside it: with a
        // width of 256, u = 1 gives 256 and becomes 255. Four values per pixel make the index
        // step, and the fourth is dropped.
        var dye = Game.dye.density!.Get();
        var px = dye.ReadPixels()!;
        int x = Math.Clamp((int)(uv.X * dye.Width), 0, dye.Width - 1), y = Math.Clamp((int)(uv.Y * dye.Height), 0, dye.Height - 1);
        int i = (y * dye.Width + x) * 4;
        return new Vector3(px[i], px[i + 1], px[i + 2]);
    }

    private static void Save(RenderTexture rt, string name) => Assert.True(rt.SavePng(Gpu.ArtifactPath(name)));

    [GpuFact]
    public void A_burst_paints_the_jelly_where_the_ball_was_and_the_dye_swirls_out_from_there() => Gpu.Run(() =>
    {
        using var rt = StartWithFrame();
        var drop = Paint.drop;
        Step("pour the paint balls over the jelly", () =>
        {
            Pointer.PointerDownAt(ScreenPointOf(drop.boxes()[0].Transform.Position + new Vector3(0f, 0.2f, 0f)));
            Frames(1);
            // the finger round and round on the top of the jelly where it is drawn: the box pours onto it
            Vector3 Around(float t) => JellyAim.below(Game.set.elasticMesh, new(0.6f * MathF.Cos(t * 2.2f), 0f, 0.1f + 0.5f * MathF.Sin(t * 2.2f)))!.Value;
            // One clock runs through both loops, so the finger continues its path without a jump
            // after the picture, and the 20 second limit covers the whole pour. The first 0.9
            // seconds turn about 2 radians, a third of a round.
            float time = 0f;
            for (; time < 0.9f; time += Frame)
            {
                Pointer.PointerMoveTo(ScreenPointOf(Around(time)));
                Frames(1);
            }
            Save(rt, "paint-pouring.png");
            for (; !drop.readyToComplete && time < 20f; time += Frame)
            {
                Pointer.PointerMoveTo(ScreenPointOf(Around(time)));
                Frames(1);
            }
            Assert.True(drop.readyToComplete);
            Pointer.PointerRelease();
            Seconds(1.5f);
            Save(rt, "paint-balls-on-jelly.png");
        });
        Step("press next", () =>
        {
            Game.flow.manager.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, Game.flow.manager.currentMechanicIndex, false);
            Seconds(1f);
        });

        var pop = Paint.pop;
        var ball = pop.jellyParticles.OrderBy(p => Vector2.Distance(p.hitUV, new Vector2(0.5f, 0.5f))).First();
        var beforeHere = DyeAt(ball.hitUV);
        // Picks the side away from the ball, so the control point is at least 0.42 off in u: a
        // ball at 0.6 is checked against 0.08, one at 0.5 against 0.92.
        var far = new Vector2(ball.hitUV.X > 0.5f ? 0.08f : 0.92f, 0.5f);
        var beforeFar = DyeAt(far);
        ball.pop();
        // The wanted colour comes from the first recorded pop, so this ball has to burst alone
        // before any other.
        StepUntil(() => pop.pops.Count == 1, 1f);
        var paint = pop.pops[0].color;
        var want = new Vector3(paint.R, paint.G, paint.B);
        Seconds(0.6f);
        var afterHere = DyeAt(ball.hitUV);
        var afterFar = DyeAt(far);
        // a few more go off, and their paint swirls through the jelly
        foreach (var other in pop.jellyParticles.Take(8).ToList())
        {
            other.pop();
            Seconds(0.1f);
        }
        Seconds(0.12f); // the last bursts' drops are still flying
        Save(rt, "paint-burst.png");

        // Measures how much nearer the dye came to the paint's colour: from 0.9 away to 0.5 away
        // gives 0.4, which passes. The jelly must therefore start more than 0.3 from that colour.
        float moved = Vector3.Distance(beforeHere, want) - Vector3.Distance(afterHere, want);
        Assert.True(moved > 0.3f, $"the dye where the ball was went from {beforeHere} to {afterHere}, towards {want}");
        Assert.True(Vector3.Distance(beforeFar, afterFar) < 0.05f, "far from the burst the jelly keeps its colour");
    });

    [GpuFact]
    public void The_bonus_injector_paints_swirls_of_new_colours_into_the_jelly() => Gpu.Run(() =>
    {
        World.Reset();
        Boot(() => PersistenceSetup.dataSO.level = 3);
        using var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        Game.set.camera.TargetTexture = rt;
        StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f, 3f);
        var step = Paint.bonus!;
        // Stops tapping once the step is active, because one more tap would skip it too. The
        // assert after the loop catches five taps that were not enough.
        for (int i = 0; i < 5 && step.currentState != MechanicState.ACTIVE; i++)
        {
            Pointer.Tap(Key.Space);
            Frames(3);
        }
        Assert.Equal(MechanicState.ACTIVE, step.currentState);
        Seconds(1.5f);
        var injector = Paint.injector!;
        // The hit point is in world space, while positionToUV is given a point in the jelly's own
        // space, hence the inverse transform.
        var uv = Game.set.elasticMesh.positionToUV(Game.set.elasticMesh.Transform.InverseTransformPoint(injector.raycast(injector.currentScreenPosition)!.Value.point));
        var before = DyeAt(uv);

        Step("hold the injector on the jelly and slide it round", () =>
        {
            var start = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            Pointer.PointerDownAt(start);
            // 150 steps of 0.05 radians make about 7.5 radians, a little over one full circle, at
            // 60 pixels from the screen's centre.
            for (int i = 0; i < 150; i++)
            {
                float a = i * 0.05f;
                Pointer.PointerMoveTo(start + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f);
                Frames(1);
            }
            Save(rt, "paint-painting.png");
        });
        Assert.True(injector.injectDuration > injector._injectorSO.injectionDelay);
        // Read at the last hit while the finger is still down. This is a different spot from the
        // first reading, so it compares painted jelly with unpainted jelly.
        var after = DyeAt(Game.set.elasticMesh.positionToUV(Game.set.elasticMesh.Transform.InverseTransformPoint(injector.lastHitPosition)));
        // the nozzles' random colours have replaced the level's colour where the tool is
        Assert.True(Vector3.Distance(before, after) > 0.15f, $"the dye under the injector went from {before} to {after}");
        Pointer.PointerRelease();
        Frames(1);
    });
}
