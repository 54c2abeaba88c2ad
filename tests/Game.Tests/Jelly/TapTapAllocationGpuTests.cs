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
}
