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
    [Fact]
    public void The_scene_at_rest_allocates_nothing_a_frame()
    {
        BootShaping();
        Seconds(1f);
        Assert.Equal(0, Allocations.PerBatch(() => Frames(1), framesPerBatch: 30, batches: 4, warmUpFrames: 30));
    }

    /// <summary>
    /// A tool held down and swept round over the jelly: the layout keeping the HUD off the tool and the jelly,
    /// the match meter, the dent, the press puffs (pooled) and the gun's shake all run every frame. The gun
    /// also vibrates every few frames while it presses; each pulse goes through the platform's stand-in,
    /// which writes the call down (about 1 kB a pulse), so the gun is measured as a player who switched
    /// vibration off meets it.
    /// </summary>
    [Theory]
    [InlineData("round_press", true)]
    [InlineData("roller", true)]
    [InlineData("silicone_gun", false)]
    public void Pressing_and_sweeping_a_tool_allocates_nothing_a_frame(string name, bool vibration)
    {
        BootShaping();
        // the test's recorder boxes each progress it hears (24 B an event): only the game is measured
        StopListening();
        HapticManager.instance!.isActive = vibration;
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
        long bytes = Allocations.PerBatch(sweep, framesPerBatch: 8, batches: 4, warmUpFrames: 50);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        Release();
        // the HUD's layout once took 11 kB a frame here, a new percent text about 40 B
        Assert.True(bytes == 0, $"{bytes} B in 8 frames of pressing with the {name}");
    }
}
