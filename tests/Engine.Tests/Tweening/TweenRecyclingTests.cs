/*
 * Checks that tweens reuse the storage of finished ones without allocating, and that a handle kept
 * from an earlier tween cannot reach the one now living in its storage. The usual path is to start
 * a tween, step the world until it has ended, then start another of the same kind, which takes the
 * storage over. SharesStorageWith confirms that the reuse took place, so that the checks after it
 * mean something. The tests share the static state of Tweens, World and Time, so the order of
 * starting, stepping and resetting matters.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenRecyclingTests : TweenTestBase
{
    /// <summary>
    /// The smallest target a fade can run on; one instance serves all rounds of a test, so creating
    /// it is not counted as the tween's allocation.
    /// </summary>
    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Both delegates are made once and kept in static fields, so passing them to a tween adds
    /// nothing to the bytes measured per round.
    /// </summary>
    private static readonly Action Nothing = static () => { };
    private static readonly Action<float> Ignore = static _ => { };

    // the ways the game starts a tween, each with its settings and a callback made once
    public static TheoryData<string> Starts => new() { "move", "local move y", "scale", "local rotate", "rotate quaternion", "fade", "delayed call", "value", "sequence", "shake scale", "punch scale", "shake rotation" };

    private static Tween Start(string kind, Transform t, Fader f, int round)
    {
        // Even rounds go to 1 and odd ones to -1, so a repeated move starts from the opposite end
        // and has real work to do.
        float to = round % 2 == 0 ? 1f : -1f;
        return kind switch
        {
            "move" => t.DOMove(new Vector3(to, 0f, 0f), 0.1f).SetEase(Ease.InQuad).OnComplete(Nothing),
            "local move y" => t.DOLocalMoveY(to, 0.1f).SetDelay(0.02f).OnComplete(Nothing),
            "scale" => t.DOScale(to, 0.1f).SetEase(Ease.OutBack).OnComplete(Nothing),
            "local rotate" => t.DOLocalRotate(new Vector3(0f, 90f * to, 0f), 0.1f),
            "rotate quaternion" => t.DORotateQuaternion(Quaternion.CreateFromYawPitchRoll(to, 0f, 0f), 0.1f).SetEase(Ease.InOutQuad),
            "fade" => f.DOFade(to, 0.1f).OnComplete(Nothing),
            "delayed call" => Tweens.DelayedCall(0.05f, Nothing).SetTarget(t),
            "value" => Tweens.Value(1f, 0f, 0.1f, Ignore).SetTarget(t),
            "shake scale" => t.DOShakeScale(0.1f, 0.3f, 10, 90f, true),
            "punch scale" => t.DOPunchScale(new Vector3(0.2f, -0.1f, 0.2f), 0.1f, 6, 0.7f),
            "shake rotation" => t.DOShakeRotation(0.1f, 20f),
            "sequence" => Tweens.Sequence().Append(t.DOScale(to, 0.05f)).Append(t.DOScale(1f, 0.05f)).OnComplete(Nothing),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Runs one kind of tween 24 times on the same targets: rounds 0 to 3 may allocate, rounds 4 to
    /// 23 must show a difference of exactly 0 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void StartingAgainAndAgainAllocatesNothingOnceWarm(string kind)
    {
        var t = NewTransform();
        var f = new Fader();
        long Round(int round)
        {
            // The counter belongs to the current thread, so allocations by tests on other threads
            // do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var tween = Start(kind, t, f, round);
            // The cap of 30 steps at 60 fps is 0.5 s, well past the longest kind (0.1 s plus a
            // 0.02 s delay), so a tween that hangs fails the check below instead of looping on.
            for (int i = 0; i < 30 && tween.IsActive; i++) World.Step(Dt);
            // The count is taken before the assertion, because building its message allocates a
            // string even when the check passes.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(tween.IsComplete, $"{kind} round {round} did not finish");
            return bytes;
        }
        for (int round = 0; round < 4; round++) Round(round); // first use: the pools, the lists, the jitted code
        for (int round = 4; round < 24; round++)
        {
            long bytes = Round(round);
            Assert.True(bytes == 0, $"{kind}: round {round} allocated {bytes} B");
        }
    }

    /// <summary>
    /// A finished tween can still be asked how it ended, but only until another tween takes its
    /// storage; from then on the old handle reads as blank.
    /// </summary>
    [Fact]
    public void KeptHandleReadsHowItEndedUntilItsStorageIsReused()
    {
        var t = NewTransform();
        var old = t.DOMoveX(2f, 0.05f);
        Frames(10);
        Assert.False(old.IsActive);
        Assert.True(old.IsComplete); // back in its pool, not reused yet
        Assert.Equal(0.05f, old.Elapsed, 4);

        var next = t.DOMoveX(4f, 1f);
        Assert.True(next.SharesStorageWith(old), "the finished tween's storage was not reused");
        // The two handles share storage and still differ, so equality must depend on more than the
        // storage they point to.
        Assert.NotEqual(old, next);
        Assert.False(old.IsActive);
        Assert.False(old.IsComplete);
        Assert.Equal(0f, old.Elapsed);
        Assert.Null(old.Target);
        Assert.Same(t, next.Target);
    }

    // what a caller might still do with a handle it kept after the tween ended
    public static TheoryData<string> StaleUses => new() { "kill", "complete", "pause", "ease", "delay", "loops", "time scale", "target", "id", "relative", "callbacks" };

    /// <summary>
    /// Tries one call through the stale handle, then lets the new tween run to its end and compares
    /// its path, callbacks, target and id with those of an undisturbed one.
    /// </summary>
    [Theory]
    [MemberData(nameof(StaleUses))]
    public void KeptHandleCannotTouchTheTweenThatReusesItsStorage(string use)
    {
        var t = NewTransform();
        int oldCalls = 0;
        var old = t.DOMoveX(2f, 0.05f).OnComplete(() => oldCalls++);
        Frames(10);
        Assert.Equal(1, oldCalls);

        var calls = new List<string>();
        // This tween starts from x = 2, where the old one left the transform, and covers 8 units
        // in 0.5 s.
        var next = t.DOMoveX(10f, 0.5f).SetEase(Ease.Linear)
            .OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Assert.True(next.SharesStorageWith(old));
        var stranger = new object();
        switch (use)
        {
            case "kill": old.Kill(); break;
            case "complete": old.Complete(); break;
            case "pause": old.Pause(); break;
            case "ease": old.SetEase(Ease.InExpo); break;
            case "delay": old.SetDelay(5f); break;
            case "loops": old.SetLoops(3, LoopType.Yoyo); break;
            case "time scale": old.SetUpdate(true); break;
            case "target": old.SetTarget(stranger).SetId(stranger); break;
            case "id": old.SetId("old"); break;
            case "relative": old.SetRelative(); break;
            case "callbacks": old.OnStart(() => calls.Add("old start")).OnUpdate(() => calls.Add("old update")).OnComplete(() => calls.Add("old complete")).OnKill(() => calls.Add("old kill")); break;
        }
        Assert.Same(t, next.Target);
        Assert.Null(next.Id);
        Assert.True(next.IsPlaying, $"{use} through the old handle stopped the new tween");

        Time.TimeScale = 0.5f; // a new tween on game time takes twice as long; one switched to real time would not
        try
        {
            // 15 frames are 0.25 s of real time and 0.125 s at half speed, a quarter of the 0.5 s,
            // so x is 2 + 8 * 0.25 = 4. On real time it would be halfway, at 6.
            Frames(15);
            Assert.Equal(2f + 8f * 0.25f, t.Position.X, 3); // linear, no delay, not relative, half speed
            Time.TimeScale = 1f;
            Frames(30);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails; otherwise
            // later tests would run at half speed.
            Time.TimeScale = 1f;
        }
        Assert.Equal(10f, t.Position.X, 4);
        // The exact list shows that no old callback was added, none ran twice, and that a tween
        // which completes normally also reports its kill, last.
        Assert.Equal(new[] { "start", "complete", "kill" }, calls);
        Assert.Equal(1, oldCalls);
        Assert.False(Tweens.IsTweening(stranger));
    }

    [Fact]
    public void HandlesOfASequenceAndItsTweensGoStaleWithIt()
    {
        var a = NewTransform("a");
        var inner = a.DOMoveX(1f, 0.05f);
        var seq = Tweens.Sequence().Append(inner).AppendCallback(Nothing);
        Frames(10);
        Assert.True(seq.IsComplete);

        // two new tweens of the same kinds take the storage back
        var b = NewTransform("b");
        var innerNext = b.DOMoveX(5f, 0.5f);
        var seqNext = Tweens.Sequence().Append(innerNext);
        Assert.True(innerNext.SharesStorageWith(inner) && ((Tween)seqNext).SharesStorageWith(seq));
        // Killing through a stale handle is silently ignored, while appending through one throws,
        // as the caller would otherwise lose the step without notice.
        seq.Kill();
        inner.Kill(); // the old inner handle: the new inner tween plays on in its sequence
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.True(seqNext.IsPlaying);
        Frames(40);
        Assert.Equal(5f, b.Position.X, 4);
        Assert.True(seqNext.IsComplete);
    }

    [Fact]
    public void StaleOrDefaultHandleCannotJoinASequence()
    {
        var t = NewTransform();
        var old = t.DOMoveX(1f, 0.02f);
        Frames(5);
        t.DOMoveX(2f, 1f); // reuses it
        var seq = Tweens.Sequence();
        // Assert.Throws wants the exact type, so a stale handle and a default one must be told
        // apart: ArgumentException for the first, its subclass ArgumentNullException for the
        // second.
        Assert.Throws<ArgumentException>(() => seq.Append(old));
        Assert.Throws<ArgumentNullException>(() => seq.Append(default));
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // nothing to kill, no fault
    }

    [Fact]
    public void HandlesFromBeforeAWorldResetDoNotReachTweensAfterIt()
    {
        var t = NewTransform();
        var before = t.DOMoveX(3f, 1f);
        World.Reset();
        var t2 = NewTransform();
        var after = t2.DOMoveX(3f, 1f).SetEase(Ease.Linear);
        Assert.True(after.SharesStorageWith(before));
        before.Kill();
        before.SetDelay(10f);
        // 30 frames are half of the 1 s move, so x is 1.5; had the stale SetDelay(10) reached the
        // new tween, it would still stand at 0.
        Frames(30);
        Assert.Equal(1.5f, t2.Position.X, 3);
        Assert.True(after.IsActive);
    }

    [Fact]
    public void ResetFromACallbackThatStartsATweenOfTheSameKindLeavesTheNewOnePlaying()
    {
        var t = NewTransform();
        var next = default(Tween);
        Transform? moved = null;
        // The callback runs while its own tween is being finished, so the rest of that finishing
        // must not end the tween started here.
        t.DOMoveX(1f, 0.05f).OnComplete(() =>
        {
            World.Reset();
            moved = NewTransform("after");
            next = moved.DOMoveX(3f, 0.2f);
        });
        // The first tween ends after about 3 of these 5 frames, which leaves the new 0.2 s tween
        // still under way at the check.
        Frames(5);
        Assert.True(next.IsActive, "the tween started after the reset was killed with the old one");
        Frames(20);
        Assert.Equal(3f, moved!.Position.X, 4);
        Assert.True(next.IsComplete);
    }

    [Fact]
    public void KillFromAKilledTweensCallbackGathersItsOwnMatches()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        int bKilled = 0;
        b.DOMoveX(1f, 1f).OnKill(() => bKilled++);
        b.DOMoveY(1f, 1f).OnKill(() => bKilled++);
        // This runs inside Tweens.Kill(a), so one Kill is nested in another. Each must return 2,
        // its own matches, without mixing them with the other's.
        a.DOMoveX(1f, 1f).OnKill(() => Assert.Equal(2, Tweens.Kill(b)));
        a.DOMoveY(1f, 1f);
        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(2, bKilled);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
