using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Jelly;

/// <summary>
/// The finale's heavy moments in the real scene with a graphics device: its start (the photo, the kept
/// jelly and its dye read back) and its taps (the dye read for the pieces' colours, the pieces) allocate no
/// buffers of their own; those are made at the level's load.
/// </summary>
public class TapTapAllocationGpuTests : TapTapSceneTest
{
    private static long BytesOf(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [GpuFact]
    public void The_finales_start_and_its_taps_allocate_no_buffers_of_their_own() => Gpu.Run(() =>
    {
        World.Reset();
        bool settled = false;
        RenderTexture? frame = null;
        var m = BootToTapTap(wantedTaps: 3, afterBoot: () =>
        {
            frame = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
            Game.set.camera.TargetTexture = frame;
        }, tune: t => t._paintSettled = () => settled);
        using var rt = frame!;
        // the effects of the taps are pooled by the scene's effect factory: made here, they are not the pieces' bytes
        PaintEffects.play(VFXType.TapSplash, Vector3.Zero, Color.White);
        PaintEffects.play(VFXType.TapSplash, Vector3.Zero, Color.White);
        PaintEffects.play(VFXType.FinaleBurst, Vector3.Zero, Color.White);
        Seconds(2f);
        Frames(3);
        Assert.False(m.started, "the finale waits for the paint");

        // the dye alone is 256 x 256 texels of four floats: a read into a new buffer is a megabyte
        settled = true;
        long start = BytesOf(() => Frames(1));
        Assert.True(m.started);
        Assert.True(start < 32 * 1024, $"the finale's start allocated {start} B");

        // a tap and the two frames after it (the pieces' first frame, their first contacts)
        long Tap(Vector3 offset) => BytesOf(() =>
        {
            TapJelly(offset);
            Frames(2);
        });
        Seconds(0.6f);
        long firstTap = Tap(Vector3.Zero);
        Assert.Equal(1, m.tapCount);
        // the first tap's pieces also bring the table and the plate into the physics world: about 80 kB
        Assert.True(firstTap < 160 * 1024, $"the first tap allocated {firstTap} B");

        Seconds(0.3f);
        long secondTap = Tap(new Vector3(0.2f, 0f, 0f));
        Seconds(0.3f);
        long lastTap = Tap(Vector3.Zero);
        Assert.Equal(3, m.tapCount);
        Assert.True(secondTap < 36 * 1024, $"the second tap allocated {secondTap} B");
        // 28 pieces: each made at the tap was about 10 kB (its objects, material copy and particle pool);
        // their bodies joining the simulation and their first contacts stay
        Assert.True(lastTap < 224 * 1024, $"the last tap allocated {lastTap} B");
        Assert.Empty(Logs.Errors);
    });

    /// <summary>
    /// Where the dye steps on the processor, a finale keeps no copy of it: a level's load makes none (the
    /// field is 256 x 256 texels of four floats, a megabyte), and every tap, the first too, reads the
    /// pieces' colours from the field itself, as the dye is at that tap.
    /// </summary>
    [GpuFact]
    public void On_the_processor_path_the_taps_read_the_dyes_own_field_and_a_load_copies_none_of_it() => Gpu.Run(() =>
    {
        World.Reset();
        var green = new Color(0.2f, 0.9f, 0.3f, 1f);
        var m = BootToTapTap(wantedTaps: 3, afterBoot: () => Game.dye.stepPath = JellyInjectionSim.StepPath.processor,
            tune: _ => Game.dye.clearColor(green));
        Assert.True(Game.dye.usesProcessor);

        // a second finale over the same set, given the level as the loader gives it
        var other = new GameObject("another finale").AddComponent<TapTapMechanic>();
        (other._elasticMesh, other._jellyPackage, other._dye) = (m._elasticMesh, m._jellyPackage, m._dye);
        (other._packagePos0, other._packagePos1, other._packagePos2, other._packagePos3) = (m._packagePos0, m._packagePos1, m._packagePos2, m._packagePos3);
        var level = Game.catalog.levels[0];
        long load = BytesOf(() => other.init(level));
        Assert.True(load < 64 * 1024, $"a level's load allocated {load} B");
        EngineObject.DestroyImmediate(other.GameObject);

        // the field as each tap finds it: the pieces of that tap carry its colour
        StepUntil(() => m.started, 6f);
        Seconds(0.6f);
        var field = Game.dye.processorFields!;
        var firstArray = field.dye;
        for (int tap = 1; tap <= 2; tap++)
        {
            var colour = tap == 1 ? green : new Color(0.9f, 0.2f, 0.6f, 1f);
            if (tap == 2)
            {
                // a swirl makes the dye step (a step swaps its two arrays) until the field lies in the other
                // array than at the first tap; then the whole field turns pink: a view kept onto the first would still be green
                Game.dye.inject(new Vector2(0.5f, 0.5f), 0.3f, colour, new Vector3(40f, 0f, 0f), null);
                StepUntil(() => !ReferenceEquals(field.dye, firstArray), 1f);
                for (int i = 0; i < field.dye.Length; i += 4) (field.dye[i], field.dye[i + 1], field.dye[i + 2]) = (colour.R, colour.G, colour.B);
            }
            int before = m.spawnedParticles.Count;
            long bytes = BytesOf(() =>
            {
                m.spawn(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            });
            Assert.Equal(tap, m.tapCount);
            Assert.True(m.spawnedParticles.Count > before);
            for (int i = before; i < m.spawnedParticles.Count; i++)
            {
                var c = m.spawnedParticles[i].color;
                Assert.True(MathF.Abs(c.R - colour.R) < 0.02f && MathF.Abs(c.G - colour.G) < 0.02f && MathF.Abs(c.B - colour.B) < 0.02f, $"tap {tap}: piece {i} is {c}, the dye {colour}");
            }
            Assert.True(bytes < 64 * 1024, $"tap {tap} allocated {bytes} B");
            Frames(1);
        }
        Assert.Empty(Logs.Errors);
    });
}
