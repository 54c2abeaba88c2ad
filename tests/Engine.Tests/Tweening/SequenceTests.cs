/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline, and how it loops,
 * completes, is killed and refuses misuse. Most tests build a sequence, step it with Frames and
 * compare positions or the entries that Logged and Mark put into _log. A frame is 1/60 s, so a
 * time of 0.25 s is frame 15. The expected frame numbers hold only if Time.FrameCount stands at 0
 * when a test begins.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Holds entries such as "x start 1": name, event and frame. xUnit creates a new instance of
    /// the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Makes the tween linear and records its start and end. It returns the tween so that the call
    /// can stand inside Append, Join or Insert.
    /// </summary>
    private Tween Logged(string name, Tween t) =>
        t.SetEase(Ease.Linear)
            .OnStart(() => _log.Add($"{name} start {Time.FrameCount}"))
            .OnComplete(() => _log.Add($"{name} done {Time.FrameCount}"));

    /// <summary>
    /// Returns an action instead of logging at once, so the frame number is that of the moment the
    /// callback runs.
    /// </summary>
    private Action Mark(string name) => () => _log.Add($"{name} {Time.FrameCount}");

    [Fact]
    public void PlaysItsTimelineInOrder()
    {
        var t = NewTransform();
        // The timeline: x runs from 0 to 0.5 with scale beside it until 0.25, "call" falls at 0.5,
        // y runs to 1 and the gap ends at 1.25. Insert puts z at 0.25 to 0.5 without moving the
        // end, so the gap still follows y.
        var s = Tweens.Sequence()
            .Append(Logged("x", t.DOMoveX(1f, 0.5f)))
            .Join(Logged("scale", t.DOScale(2f, 0.25f)))
            .AppendCallback(Mark("call"))
            .Append(Logged("y", t.DOMoveY(1f, 0.5f)))
            .Insert(0.25f, Logged("z", t.DOMoveZ(1f, 0.25f)))
            .AppendInterval(0.25f)
            .AppendCallback(Mark("last"))
            .OnComplete(Mark("sequence done"));

        Assert.Equal(1.25f, s.Duration, 5);
        // Only the sequence counts as active; the four tweens inside it belong to it.
        Assert.Equal(1, Tweens.ActiveCount);

        Frames(100);
        // The order within a frame matters too. At frame 30, x and z finish before the callback
        // runs, and y starts after it.
        Assert.Equal(new[]
        {
            "x start 1", "scale start 1",
            "scale done 15", "z start 15",
            "x done 30", "z done 30", "call 30", "y start 30",
            "y done 60",
            "last 75", "sequence done 75",
        }, _log);
        Assert.Equal(new Vector3(1, 1, 1), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void LaterTweensStartFromWhereEarlierOnesEnded()
    {
        var t = NewTransform();
        Tweens.Sequence()
            .Append(t.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear));

        Frames(45); // the second tween is halfway from 3 to 1
        // The second tween reads its start value when its turn comes, at 3. Had it read 0 at
        // creation, X would be 0.5 here.
        Assert.Equal(2f, t.Position.X, 3);
    }

    [Fact]
    public void PrependPutsATweenInFrontOfEverything()
    {
        var t = NewTransform();
        // Prepending a quarter second moves everything already there, callbacks included: b goes
        // from 0 to 0.25 s, and "call" from 0.5 to 0.75 s, frame 45.
        var s = Tweens.Sequence()
            .Append(Logged("b", t.DOMoveX(1f, 0.5f)))
            .AppendCallback(Mark("call"))
            .Prepend(Logged("a", t.DOMoveY(1f, 0.25f)));

        Assert.Equal(0.75f, s.Duration, 5);
        Frames(60);
        Assert.Equal(new[] { "a start 1", "a done 15", "b start 15", "b done 45", "call 45" }, _log);
    }

    [Fact]
    public void DelayOfANestedTweenCountsOnTheTimeline()
    {
        var t = NewTransform();
        // The delay is part of the tween's place on the timeline: 0.25 s of waiting plus 0.25 s of
        // moving puts b at 0.5 s. OnStart of a waits until the delay is over, at frame 15.
        var s = Tweens.Sequence()
            .Append(Logged("a", t.DOMoveX(1f, 0.25f).SetDelay(0.25f)))
            .Append(Logged("b", t.DOMoveY(1f, 0.25f)));

        Assert.Equal(0.75f, s.Duration, 5);
        Frames(60);
        Assert.Equal(new[] { "a start 15", "a done 30", "b start 30", "b done 45" }, _log);
    }

    [Fact]
    public void RestartingSequenceScalesUpAndDownForever()
    {
        var t = NewTransform();
        var s = Tweens.Sequence()
            .Append(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOScale(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);

        // A loop lasts 60 frames, sampled each quarter: 1.5, 2, 1.5, 1. Repeating it four times
        // would reveal drift or a wrong start value after a restart.
        for (int loop = 0; loop < 4; loop++)
        {
            Frames(15);
            Assert.Equal(1.5f, t.LocalScale.X, 3);
            Frames(15);
            Assert.Equal(2f, t.LocalScale.X, 3);
            Frames(15);
            Assert.Equal(1.5f, t.LocalScale.X, 3);
            Frames(15);
            Assert.Equal(1f, t.LocalScale.X, 3);
        }
        Assert.True(s.IsActive);
    }

    [Fact]
    public void RestartRewindsToTheFirstStartValueAndReplaysCallbacks()
    {
        var t = NewTransform();
        Tweens.Sequence()
            .AppendCallback(Mark("begin"))
            .Append(t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(Mark("step"));

        // The first loop ends at frame 30, and the next one begins in that same frame, after the
        // step callback. Frame 31 is 1/60 s into a 0.25 s move from 0 to 1, so X is 1/15.
        Frames(31);
        Assert.Equal(new[] { "begin 1", "step 30", "begin 30" }, _log);
        Assert.Equal(1f / 15f, t.Position.X, 3); // back near 0, not near 1 or 2
        Frames(29);
        Assert.Equal(2f, t.Position.X);
    }

    [Fact]
    public void YoyoSequencePlaysBackwardWithoutRunningCallbacksBackward()
    {
        var t = NewTransform();
        Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Mark("middle"))
            .Append(t.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The forward pass takes frames 1 to 60 and the backward pass 61 to 120. Going back, y is
        // undone first, so at frame 75 it is half gone with x untouched, and at frame 105 x is
        // half gone.
        Frames(60);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Frames(15);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(0.5f, t.Position.Y, 3);
        Frames(30);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Y, 3);
        Frames(15);
        Assert.Equal(Vector3.Zero, t.Position);
        // The backward pass crosses the callback's time again at frame 90, but no second entry
        // appears.
        Assert.Equal(new[] { "middle 30" }, _log);
    }

    [Fact]
    public void CompletingJumpsToTheEndRunningWhatWasLeft()
    {
        var t = NewTransform();
        var s = Tweens.Sequence()
            .Append(Logged("x", t.DOMoveX(1f, 0.5f)))
            .AppendCallback(Mark("call"))
            .Append(Logged("y", t.DOMoveY(1f, 0.5f)))
            .OnComplete(Mark("sequence done"));

        Frames(10);
        // Complete does its work within the call: the entries it adds all carry frame 10. Tweens
        // not yet started still get their start and their end, in timeline order.
        s.Complete();
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.Equal(new[] { "x start 1", "x done 10", "call 10", "y start 10", "y done 10", "sequence done 10" }, _log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void SequenceWithOnlyCallbacksRunsThemAtTheirTimes()
    {
        Tweens.Sequence()
            .AppendCallback(Mark("a"))
            .AppendInterval(0.05f)
            .AppendCallback(Mark("b"))
            .InsertCallback(0.1f, Mark("c"));

        // Even a callback at time 0 waits for the first frame. The others fall at 0.05 s and 0.1
        // s, frames 3 and 6.
        Assert.Empty(_log); // nothing at creation
        Frames(10);
        Assert.Equal(new[] { "a 1", "b 3", "c 6" }, _log);
    }

    [Fact]
    public void BuildingMistakesAreRefused()
    {
        var t = NewTransform();
        var move = t.DOMoveX(1f, 1f);
        var s = Tweens.Sequence().Append(move);

        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(move)); // already in one
        Assert.Throws<ArgumentException>(() => s.Append(s));

        // This tween stands alone and has started by the next frame, which is too late to put it
        // into a sequence. The same frame starts s, which then takes no more tweens.
        var playing = t.DOMoveY(1f, 1f);
        Frames(1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => s.Append(t.DOMoveZ(1f, 1f))); // s has started
    }

    [Fact]
    public void ControlsOfANestedTweenBelongToItsSequence()
    {
        var t = NewTransform();
        var move = t.DOMoveX(1f, 1f);
        var s = Tweens.Sequence().Append(move);
        Frames(10);

        // A kill on the nested tween changes nothing but logs a warning, since cutting out one
        // part would leave a hole in the timeline.
        move.Kill();
        Assert.True(move.IsActive);
        Assert.Contains(Logs.Warnings, w => w.StartsWith("[Tween::Kill]"));
        Assert.Equal(0, Tweens.Kill(t)); // its target's tweens are those of its own: none outside the sequence

        // Killing the sequence ends the tweens inside it as well.
        s.Kill();
        Assert.False(move.IsActive);
    }

    [Fact]
    public void SequenceDiesQuietlyWhenANestedTargetIsDestroyed()
    {
        var t = NewTransform();
        bool completed = false;
        var s = Tweens.Sequence()
            .Append(t.DOScale(2f, 0.5f))
            .Append(t.DOScale(1f, 0.5f))
            .SetLoops(-1)
            .OnComplete(() => completed = true);

        Frames(10);
        EngineObject.Destroy(t.GameObject);
        // The object goes at the end of its frame, and the second frame gives the update a chance
        // to meet the missing target. The endless sequence then ends without OnComplete and
        // without an error.
        Frames(2);

        Assert.False(s.IsActive);
        Assert.False(completed);
        Assert.Empty(Logs.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
