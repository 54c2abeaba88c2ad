/*
 * Covers how tweens end early or pause: killed by target, by id, through their handle or all at
 * once, with or without completing. Each test starts tweens, steps simulated frames and then
 * compares callback counts and values. A frame advances 1/60 s, so 60 frames make one second, and
 * the frame counts below are chosen from that.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenKillTests : TweenTestBase
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void KillByTargetWithOrWithoutCompleting(bool complete, int completions)
    {
        var t = NewTransform();
        var other = NewTransform("other");
        int done = 0, killed = 0;
        t.DOMove(new Vector3(4, 0, 0), 1f).OnComplete(() => done++).OnKill(() => killed++);
        t.DOScale(3f, 1f).OnComplete(() => done++).OnKill(() => killed++);
        var untouched = other.DOMoveX(1f, 1f);

        Frames(10);
        var midway = t.Position;
        Assert.True(Tweens.IsTweening(t));

        // Kill returns how many tweens it ended: the move and the scale, but not the one on the
        // other transform.
        Assert.Equal(2, Tweens.Kill(t, complete));

        Assert.Equal(completions * 2, done);
        Assert.Equal(2, killed);
        // Completing jumps to the end value before the kill; a plain kill leaves the position
        // where frame 10 put it.
        Assert.Equal(complete ? new Vector3(4, 0, 0) : midway, t.Position);
        Assert.Equal(complete ? new Vector3(3) : t.LocalScale, t.LocalScale);
        Assert.False(Tweens.IsTweening(t));
        Assert.True(untouched.IsActive);

        Frames(60); // nothing more happens to the killed ones
        Assert.Equal(completions * 2, done);
        Assert.Equal(2, killed);
        Assert.Equal(complete ? new Vector3(4, 0, 0) : midway, t.Position);
    }

    [Fact]
    public void DOKillOnTheTransformKillsItsTweens()
    {
        var t = NewTransform();
        t.DOMoveX(1f, 1f);
        t.DOLocalRotate(new Vector3(0, 90, 0), 1f);
        t.DOShakePosition(1f);
        Assert.Equal(3, Tweens.ActiveCount);
        Assert.Equal(3, t.DOKill());
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, t.DOKill());
    }

    [Fact]
    public void KillByIdAndByAnyTargetObject()
    {
        // A target is only a key to find tweens by, so a plain object serves as well as a
        // transform.
        var material = new object();
        int fades = 0;
        Tweens.To(() => 1f, _ => fades++, 0f, 1f).SetTarget(material);
        Tweens.DelayedCall(1f, () => { }).SetId("intro");
        Tweens.DelayedCall(1f, () => { }).SetId(42);

        Assert.Equal(1, material.DOKill());
        Assert.Equal(1, Tweens.Kill("intro"));
        Assert.True(Tweens.IsTweening(42));
        Assert.Equal(0, Tweens.Kill("outro"));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void CompletingADelayedCallRunsItNowAndOnlyOnce()
    {
        int calls = 0;
        var call = Tweens.DelayedCall(5f, () => calls++);
        Frames(1);
        call.Kill(complete: true);
        Assert.Equal(1, calls);
        // The handle is already dead here, so completing it again must not run the callback a
        // second time.
        call.Kill(complete: true);
        // 400 frames are about 6.7 s, past the 5 s delay, so a call still scheduled would have run
        // by now.
        Frames(400);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CompletingBeforeTheDelayEndedStillStartsFirst()
    {
        var log = new List<string>();
        var t = NewTransform();
        var tween = t.DOMoveX(2f, 1f).SetDelay(1f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        // Only about 0.08 s of the 1 s delay has passed, so OnStart has not fired yet; Complete
        // has to fire it before OnComplete.
        Frames(5);
        tween.Complete();
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(2f, t.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillingAnEndlessLoopWithCompletionEndsItsCurrentLoop()
    {
        float value = 0f;
        int completions = 0;
        var tween = Tweens.To(() => 0f, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // 40 frames are about 0.67 s. The first 0.5 s loop went from 0 to 1 and the second is on
        // its way back, so its end value is 0, not 1.
        Frames(40); // into the second loop, going back
        tween.Kill(complete: true);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillInsideOwnUpdateStopsItsCallbacks()
    {
        int updates = 0;
        bool completed = false;
        // Declared before it is assigned because the OnUpdate callback captures the variable and
        // kills through it.
        var tween = default(Tween);
        tween = Tweens.To(() => 0f, _ => { }, 1f, 1f)
            .OnUpdate(() => { if (++updates == 3) tween.Kill(); })
            .OnComplete(() => completed = true);
        Frames(100);
        Assert.Equal(3, updates);
        Assert.False(completed);
    }

    [Fact]
    public void TweenKilledByAnEarlierOneInTheSameFrameDoesNotRun()
    {
        int bRuns = 0;
        var b = default(Tween);
        // Both calls fall due in the same frame and this one was added first, so it runs first.
        // The lambda reads b when it runs, by which time b holds the second call.
        Tweens.DelayedCall(0.05f, () => b.Kill());
        b = Tweens.DelayedCall(0.05f, () => bRuns++);
        Frames(10);
        Assert.Equal(0, bRuns);
    }

    [Fact]
    public void KillAllKillsEverythingWithoutCompleting()
    {
        int completed = 0, killed = 0;
        for (int i = 0; i < 5; i++) Tweens.DelayedCall(0.1f, () => completed++).OnKill(() => killed++);
        Tweens.Sequence().AppendInterval(1f).OnKill(() => killed++);
        // Five delayed calls and one sequence make six; the interval inside the sequence is not
        // counted separately.
        Assert.Equal(6, Tweens.KillAll());
        Frames(20);
        Assert.Equal(0, completed);
        Assert.Equal(6, killed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void PausedTweenWaitsAndPlaysOnFromWhereItWas()
    {
        var t = NewTransform();
        var tween = t.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        Frames(15);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Frames(100);
        // 15 of 60 frames at linear ease give 0.25; the 100 paused frames add nothing.
        Assert.Equal(0.25f, t.Position.X, 3);
        Assert.True(tween.IsActive);
        tween.Play();
        // 15 + 45 = 60 frames, exactly the tween's one second.
        Frames(45);
        Assert.Equal(1f, t.Position.X);
        Assert.True(tween.IsComplete);
    }
}
