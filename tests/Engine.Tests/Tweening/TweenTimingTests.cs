/*
 * Pins down on which frame tweens and delayed calls run, in game time and in real time. One frame
 * is 1/60 s, so 0.05 s is three frames and most expected numbers come from that. Tests set
 * Time.TimeScale, step frames, and compare Time.FrameCount or logged callback order with the
 * expected frame. They also cover the place of the tween phase within a frame, the order of tweens
 * due together, and when a delayed tween reads its start value.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : TweenTestBase
{
    [Fact]
    public void OneSecondMoveReachesItsEndOnFrameSixty()
    {
        var t = NewTransform();
        var tween = t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        Frames(30);
        Assert.Equal(5f, t.Position.X, 3);
        // Stops one frame short and then steps the last, so that ending a frame early and ending a
        // frame late both fail.
        Frames(29);
        Assert.True(t.Position.X < 10f, $"ended early at frame 59: {t.Position.X}");
        Assert.True(tween.IsActive);

        Frames(1);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Game time stretches the three frames by the scale: at 0.5 it takes 6, at 2 it takes 1.5 and
    /// so runs on frame 2, and at 0 time stands still. Real-time calls stay at frame 3 whatever the
    /// scale.
    /// </summary>
    [Theory]
    // time scale, real time?, frame on which the 0.05 s call runs (-1: never within 200 frames)
    [InlineData(1f, true, 3)]
    [InlineData(0f, true, 3)]
    [InlineData(0.25f, true, 3)]
    [InlineData(1f, false, 3)]
    [InlineData(0.5f, false, 6)]
    [InlineData(2f, false, 2)]
    [InlineData(0f, false, -1)]
    public void DelayedCallRunsAfterItsDelayInItsClock(float timeScale, bool realTime, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        int calls = 0;
        Tweens.DelayedCall(0.05f, () => calls++, ignoreTimeScale: realTime);

        int frame = FramesUntil(() => calls > 0, max: 200);

        Assert.Equal(expectedFrame, frame);
        // Ten further frames show that the call does not repeat.
        Frames(10);
        Assert.Equal(expectedFrame < 0 ? 0 : 1, calls);
    }

    [Fact]
    public void DelayedCallIsRealTimeByDefault()
    {
        // With game time stopped, only a call that runs on real time can fire.
        Time.TimeScale = 0f;
        bool ran = false;
        Tweens.DelayedCall(0.05f, () => ran = true);
        Frames(3);
        Assert.True(ran);
    }

    [Fact]
    public void ZeroDelayCallNeverRunsAtCreationButAtTheNextTick()
    {
        bool ran = false;
        Tweens.DelayedCall(0f, () => ran = true);
        Assert.False(ran);
        Frames(1);
        Assert.True(ran);
    }

    /// <summary>
    /// Writes each phase it passes, with its frame number, into one log and schedules a zero-delay
    /// call from Update on one chosen frame. The position of that call in the log shows where
    /// tweens run relative to Update and LateUpdate.
    /// </summary>
    private sealed class Scheduler : Behaviour
    {
        public readonly List<string> Log = new();
        public int ScheduleOnFrame = 2;

        protected override void Update()
        {
            Log.Add($"update {Time.FrameCount}");
            if (Time.FrameCount == ScheduleOnFrame)
                Tweens.DelayedCall(0f, () => Log.Add($"call {Time.FrameCount}"));
        }

        protected override void LateUpdate() => Log.Add($"late {Time.FrameCount}");
    }

    [Fact]
    public void CallScheduledInUpdateRunsInThatFramesTweenPhase()
    {
        var s = new GameObject("scheduler").AddComponent<Scheduler>();
        Frames(3);
        // "call 2" between "update 2" and "late 2" places the tween phase after Update and before
        // LateUpdate, within the same frame.
        Assert.Equal(new[] { "update 1", "late 1", "update 2", "call 2", "late 2", "update 3", "late 3" }, s.Log);
    }

    [Fact]
    public void CallScheduledInsideATweenCallbackWaitsForTheNextFrame()
    {
        var log = new List<string>();
        Tweens.DelayedCall(0f, () =>
        {
            log.Add($"outer {Time.FrameCount}");
            // Created while tweens are being run, the inner call must wait a frame even with no
            // delay. A callback that schedules itself again therefore cannot keep one frame going
            // forever.
            Tweens.DelayedCall(0f, () => log.Add($"inner {Time.FrameCount}"));
        });
        Frames(3);
        Assert.Equal(new[] { "outer 1", "inner 2" }, log);
    }

    [Fact]
    public void GameTimeTweenStopsAtTimeScaleZeroAndRealTimeTweenGoesOn()
    {
        var game = NewTransform("game");
        var real = NewTransform("real");
        game.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        real.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);

        // Six of 30 frames are played by both. The next 30 finish the real-time tween but leave
        // the other where it was, with 24 frames still to go once the scale is back at 1.
        Frames(6);
        Time.TimeScale = 0f;
        float frozen = game.Position.X;
        Frames(30);

        Assert.Equal(frozen, game.Position.X);
        Assert.Equal(1f, real.Position.X);
        Time.TimeScale = 1f;
        Frames(24);
        Assert.Equal(1f, game.Position.X);
    }

    [Fact]
    public void RealTimeSequencePlaysWhileTheGameIsFrozen()
    {
        Time.TimeScale = 0f;
        int frame = -1;
        // SetUpdate(true) puts the whole sequence on real time, so its interval still ends on
        // frame 3 at time scale 0.
        Tweens.Sequence().AppendInterval(0.05f).AppendCallback(() => frame = Time.FrameCount).SetUpdate(true);
        Frames(5);
        Assert.Equal(3, frame);
    }

    [Fact]
    public void DelayedTweenReadsItsStartValueWhenTheDelayEnds()
    {
        var t = NewTransform();
        int startFrame = -1;
        var tween = t.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startFrame = Time.FrameCount);

        Frames(10);
        t.Position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        Frames(20);
        Assert.Equal(30, startFrame);
        // On frame 30 the delay is just over, and the value is still the 4 it was moved to.
        Assert.Equal(4f, t.Position.X, 4);

        Frames(15);
        // Halfway from 4 to 10 is 7. A start value read at creation would have given 5.
        Assert.Equal(7f, t.Position.X, 3);
        Frames(15);
        Assert.Equal(10f, t.Position.X);
        // A full second has passed, but Elapsed is 0.5, so the delay is not part of it.
        Assert.Equal(0.5f, tween.Elapsed, 4);
    }

    [Fact]
    public void TweensOfOneFrameCompleteInCreationOrder()
    {
        // Four ways of creating a tween, on both clocks, all due on frame 3. The order must come
        // from creation alone, not from the kind or the clock.
        var order = new List<string>();
        Tweens.To(() => 0f, _ => { }, 1f, 0.05f).OnComplete(() => order.Add("a"));
        Tweens.DelayedCall(0.05f, () => order.Add("b"));
        Tweens.Value(0f, 1f, 0.05f, _ => { }).OnComplete(() => order.Add("c"));
        Tweens.DelayedCall(0.05f, () => order.Add("d"), ignoreTimeScale: false);

        Frames(2);
        Assert.Empty(order);
        Frames(1);
        Assert.Equal(new[] { "a", "b", "c", "d" }, order);
    }

    [Fact]
    public void ValueAnimationHandsEveryValueToItsCallback()
    {
        var seen = new List<float>();
        Tweens.Value(0f, 30f, 0.05f, seen.Add).SetEase(Ease.Linear);
        Frames(5);
        // Exactly three values for three frames: the starting 0 is not handed over, and nothing
        // follows after the end.
        Assert.Equal(3, seen.Count);
        Assert.Equal(10f, seen[0], 3);
        Assert.Equal(20f, seen[1], 3);
        Assert.Equal(30f, seen[2]);
    }

    [Fact]
    public void WorldResetDropsTweensWithoutCallbacks()
    {
        int calls = 0;
        // Completion and kill raise the same counter, so a zero at the end rules out both. This is
        // where a reset differs from KillAll, which does raise OnKill.
        var tween = Tweens.DelayedCall(0f, () => calls++).OnKill(() => calls++);
        Assert.Equal(1, Tweens.ActiveCount);

        World.Reset();
        Frames(3);

        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(tween.IsActive);
    }
}
