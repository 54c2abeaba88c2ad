/*
 * Checks what looping does to a tween's value, callbacks and timing for the three loop types. Most
 * tests run a linear 0 to 1 tween, so the expected value follows from dividing the played time by
 * the loop length. The whole part is the number of finished loops, and the rest is the position
 * within the current one.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenLoopTests : TweenTestBase
{
    /// <summary>
    /// Restart at 84: 84 - 60 = 24 frames into loop three, 24/30 = 0.8. Yoyo at 36: 6 frames into
    /// the way back, 1 - 0.2 = 0.8. Incremental at 45: one finished loop plus half, 1.5. Frame 200
    /// lies past the end, where the last value must stay.
    /// </summary>
    [Theory]
    // a linear 0 -> 1 over 0.5 s (30 frames), 3 loops; the value after the given frame
    [InlineData(LoopType.Restart, 15, 0.5f)]
    [InlineData(LoopType.Restart, 45, 0.5f)]
    [InlineData(LoopType.Restart, 84, 0.8f)]
    [InlineData(LoopType.Restart, 90, 1f)]
    [InlineData(LoopType.Yoyo, 30, 1f)]
    [InlineData(LoopType.Yoyo, 36, 0.8f)]
    [InlineData(LoopType.Yoyo, 60, 0f)]
    [InlineData(LoopType.Yoyo, 75, 0.5f)]
    [InlineData(LoopType.Yoyo, 90, 1f)]
    [InlineData(LoopType.Incremental, 45, 1.5f)]
    [InlineData(LoopType.Incremental, 60, 2f)]
    [InlineData(LoopType.Incremental, 90, 3f)]
    [InlineData(LoopType.Incremental, 200, 3f)]
    public void ValueAfterFrames(LoopType type, int frames, float expected)
    {
        // Starts outside the range of the tween, so a setter that never ran cannot pass for a
        // valid value.
        float value = -1f;
        Tweens.To(() => 0f, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);
        Frames(frames);
        Assert.Equal(expected, value, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void EveryLoopEndsAStepAndOnlyTheLastCompletes(LoopType type)
    {
        var log = new List<string>();
        Tweens.To(() => 0f, _ => { }, 1f, 0.5f).SetLoops(3, type)
            .OnStepComplete(() => log.Add($"step {Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete {Time.FrameCount}"));

        Frames(200);
        // On frame 90 the last loop reports its step before the whole tween reports completion.
        Assert.Equal(new[] { "step 30", "step 60", "step 90", "complete 90" }, log);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        int steps = 0;
        bool completed = false;
        var t = NewTransform();
        var tween = t.DOMoveX(1f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);

        // A loop takes 15 frames, so 600 frames hold 40 of them.
        Frames(600); // 10 s
        Assert.Equal(40, steps);
        Assert.False(completed);
        Assert.True(tween.IsActive);
        Assert.Equal(0f, t.Position.X, 3); // an even number of yoyo loops ends back at the start
    }

    [Fact]
    public void OneLongFrameCrossesSeveralLoops()
    {
        int steps = 0;
        float value = 0f;
        Tweens.To(() => 0f, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental).OnStepComplete(() => steps++);
        // 0.35 s is three whole loops of 0.1 s and half of the fourth: three step callbacks from
        // one frame, and a value of 3 + 0.5.
        World.Step(0.35f);
        Assert.Equal(3, steps);
        Assert.Equal(3.5f, value, 3);
        // Only 0.15 s of play is left, so the surplus must not add a sixth step or push the value
        // beyond 5.
        World.Step(1f);
        Assert.Equal(5, steps);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void DelayOnlyHoldsTheFirstLoop()
    {
        float value = 0f;
        Tweens.To(() => 0f, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);
        Frames(30);
        Assert.Equal(0f, value);
        // 45 frames are 30 for the first loop and 15 for half of the second. A delay repeated
        // before loop two would leave the value elsewhere.
        Frames(45); // 0.75 s played: the middle of the second loop
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void RelativeMoveAndIncrementalLoopsAddUp()
    {
        var t = NewTransform();
        t.Position = new Vector3(2, 0, 0);
        // The end value is an offset here: loop one goes from (2, 0, 0) to (3, 1, 0), and loop two
        // adds the same offset again to reach (4, 2, 0).
        t.DOMove(new Vector3(1, 1, 0), 0.5f).SetRelative().SetLoops(2, LoopType.Incremental);
        Frames(60);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
    }
}
