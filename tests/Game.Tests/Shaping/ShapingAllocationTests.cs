using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Shaping;

/// <summary>
/// What a frame of the game scene leaves for the collector, the way a player meets it: the whole frame
/// (the HUD's layout and match meter, the tool, the jelly, the effects) after the first frames have made
/// what they keep.
/// </summary>
public class ShapingAllocationTests : ShapingSceneTest
{
    /// <summary>
    /// A frame of shaping sends the progress twice (the mechanic's and the level's), and each sending makes an
    /// event and a copy of the listener list: that is all a frame may allocate until the events are pooled.
    /// </summary>
    private static long TwoProgressEvents()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = new Event<float>(Events.MECHANIC_PROGRESS, 0.5f);
        var second = new Event<float>(Events.MECHANIC_PROGRESS, 0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(first);
        GC.KeepAlive(second);
        return bytes;
    }

    [Fact]
    public void The_scene_at_rest_allocates_nothing_a_frame()
    {
        BootShaping();
        Seconds(1f);
        Assert.Equal(0, Allocations.PerBatch(() => Frames(1), framesPerBatch: 30, batches: 4, warmUpFrames: 30));
    }

    /// <summary>
    /// A tool held down and swept round over the jelly: the layout keeping the HUD off the tool and the jelly,
    /// the match meter, the dent, the press puffs (pooled) and the gun's shake all run every frame.
    /// </summary>
    [Theory]
    [InlineData("round_press")]
    [InlineData("roller")]
    [InlineData("silicone_gun")]
    public void Pressing_and_sweeping_a_tool_allocates_no_more_than_the_progress_events(string name)
    {
        BootShaping();
        var tool = PickTool(name);
        var centre = DragStart;
        float radius = Screen.Width * 0.12f;
        int frame = 0;
        void sweep()
        {
            float a = frame++ * 0.09f;
            Pointer.PointerMoveTo(centre + radius * new Vector2(MathF.Cos(a), 0.6f * MathF.Sin(a)));
            Frames(1);
        }
        PressDown(centre);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        // the first sweeps fill the press puffs' pool; the gun's ammo (1.6 s) lasts to the end of the measure
        long perFrame = Allocations.PerBatch(sweep, framesPerBatch: 8, batches: 4, warmUpFrames: 50) / 8;
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        Release();
        long events = TwoProgressEvents();
        Assert.True(perFrame <= events + ListenerCopies, $"{perFrame} B a frame while pressing with the {name}; the progress events take {events} B and their listener copies up to {ListenerCopies} B");
    }

    /// <summary>Two copies of a listener list of up to 16 entries.</summary>
    private const long ListenerCopies = 2 * (24 + 16 * 8);
}
