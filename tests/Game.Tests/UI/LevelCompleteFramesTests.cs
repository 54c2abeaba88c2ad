using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;

namespace Game.Tests.UI;

/// <summary>
/// The level's end in the real scene: the frame it completes in (the kept jelly written) and the frames of
/// the packing under the card (the pieces riding in the package as it grows and flies off) make next to
/// no garbage, so that no collection falls on the card.
/// </summary>
public class LevelCompleteFramesTests : TapTapSceneTest
{
    [Fact]
    public void The_level_end_and_the_packing_under_the_card_make_next_to_no_garbage()
    {
        var (m, package, card) = BootAndBurst(taps: 3);
        long completing = 0;
        for (int f = 0; f < 600 && Heard.Count(Events.LEVEL_COMPLETE) == 0; f++) completing = Allocations.Of(() => Frames(1));
        Assert.Equal(1, Heard.Count(Events.LEVEL_COMPLETE));
        Assert.True(m.packing, "the pieces are still going in when the level completes");
        // the kept jelly's record alone is tens of kilobytes: it is put together in a buffer made at the load
        Assert.True(completing < 24 * 1024, $"the frame the level completed in allocated {completing} B");

        int frames = 0;
        long packing = Allocations.Of(() =>
        {
            for (; frames < 600 && !(package.lidClosed && card._completePanel!.ActiveSelf); frames++) Frames(1);
        });
        Assert.True(package.lidClosed && card._completePanel!.ActiveSelf, "the lid closes and the card comes");
        Assert.True(frames > 30, $"the packing took {frames} frames");
        // every step used to make new shapes for each packed piece as the package grew: kilobytes a frame
        Assert.True(packing / frames < 1024, $"the packing allocated {packing} B over {frames} frames");
        Assert.Empty(Logs.Errors);
    }
}
