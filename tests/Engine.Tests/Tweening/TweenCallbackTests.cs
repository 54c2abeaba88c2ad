/*
 * Checks when tween callbacks run, and what happens when a callback throws or the target is
 * destroyed. Tests create tweens through Tweens.To or the DO methods, step them with Frames at 60
 * frames per second, and read counters, values and the captured log. A failure is expected to stay
 * within its own tween or sequence: it is logged once and killed, and others play on. The last
 * tests check that values of several types arrive and that blendable moves add up.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenCallbackTests : TweenTestBase
{
    [Fact]
    public void CallbacksRunInLifeOrder()
    {
        var log = new List<string>();
        float value = 0f;
        // The delay and the duration take 3 frames each, so the tween starts at frame 3 and
        // completes at frame 6. OnStart runs before the setter has moved anything and sees 0;
        // OnComplete runs after the last set and sees 1.
        Tweens.To(() => 0f, v => value = v, 1f, 0.05f).SetDelay(0.05f)
            .OnStart(() => log.Add($"start {Time.FrameCount} {value}"))
            .OnUpdate(() => log.Add($"update {Time.FrameCount}"))
            .OnStepComplete(() => log.Add($"step {Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete {Time.FrameCount} {value}"))
            .OnKill(() => log.Add($"kill {Time.FrameCount}"));

        Frames(20);
        Assert.Equal(new[]
        {
            "start 3 0", "update 3",
            "update 4", "update 5", "update 6", "step 6", "complete 6 1", "kill 6",
        }, log);
    }

    [Fact]
    public void StartAndCompleteRunOnceAcrossLoops()
    {
        // Four loops of 0.1 s take 24 frames, so 100 frames leave ample room for a wrong second
        // call to show up in the counts.
        int starts = 0, completes = 0, kills = 0;
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).SetLoops(4, LoopType.Yoyo)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);
        Frames(100);
        Assert.Equal((1, 1, 1), (starts, completes, kills));
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnUpdate")]
    [InlineData("OnStepComplete")]
    [InlineData("OnComplete")]
    public void ThrowingCallbackIsLoggedAndKillsOnlyItsTween(string which)
    {
        // The same exception is thrown from one of four places, and the log must name that place.
        // OnComplete is the default case of the switch below.
        Action boom = () => throw new InvalidOperationException("boom");
        var faulty = Tweens.To(() => 0f, _ => { }, 1f, 0.05f).SetId("faulty");
        switch (which)
        {
            case "OnStart": faulty.OnStart(boom); break;
            case "OnUpdate": faulty.OnUpdate(boom); break;
            case "OnStepComplete": faulty.OnStepComplete(boom); break;
            default: faulty.OnComplete(boom); break;
        }
        // OnKill must still run, and run once, when the tween dies from an exception.
        int killed = 0;
        faulty.OnKill(() => killed++);
        var t = NewTransform();
        // A second tween in the same updates shows that the exception doesn't stop the rest: it
        // needs 6 of the 10 frames and must arrive.
        var healthy = t.DOMoveX(1f, 0.1f);

        Frames(10);

        Assert.False(faulty.IsActive);
        Assert.Equal(1, killed);
        var error = Assert.Single(Logs.Errors);
        Assert.StartsWith($"[Tweens::Update] {which} of tween 'faulty' threw InvalidOperationException: boom", error);
        Assert.True(healthy.IsComplete);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void ThrowingSetterIsLoggedAndKillsTheTween()
    {
        // Here the tween's own setter throws, not a callback, and the tween must end after being
        // logged all the same.
        var tween = Tweens.To(() => 0f, _ => throw new ArgumentException("bad value"), 1f, 1f);
        Frames(3);
        Assert.False(tween.IsActive);
        Assert.Contains(Logs.Errors, e => e.Contains("ArgumentException: bad value"));
    }

    [Fact]
    public void ThrowingCallbackInsideASequenceKillsTheSequence()
    {
        // Stays false if the sequence really stops: the second callback would be due at 0.1 s,
        // well within the 20 frames.
        bool after = false;
        var s = Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("nope"))
            .AppendInterval(0.1f)
            .AppendCallback(() => after = true);
        Frames(20);
        Assert.False(s.IsActive);
        Assert.False(after);
        Assert.Single(Logs.Errors);
    }

    /// <summary>
    /// The smallest component that DOFade accepts. Alpha starts at 1, so a fade towards 0 shows at
    /// once.
    /// </summary>
    private sealed class Fader : Behaviour, IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    [Theory]
    [InlineData(false)] // destroyed at the end of the frame
    [InlineData(true)] // destroyed at once
    public void TweenOfADestroyedTargetIsKilledSilently(bool immediate)
    {
        var go = new GameObject("fading");
        var fader = go.AddComponent<Fader>();
        int completes = 0, kills = 0;
        // The four tweens are tied to the object in different ways: through a component, through
        // its transform, through SetTarget, and while paused. The paused one matters because it
        // doesn't advance, yet must not outlive its target.
        var fade = fader.DOFade(0f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        var move = go.Transform.DOMoveX(1f, 1f).OnComplete(() => completes++);
        var delayed = Tweens.DelayedCall(0.5f, () => completes++).SetTarget(go);
        var paused = go.Transform.DOScale(2f, 1f).OnComplete(() => completes++).Pause();

        Frames(10);
        Assert.True(fader.Alpha < 1f);
        if (immediate) EngineObject.DestroyImmediate(go);
        else EngineObject.Destroy(go);
        // 100 frames exceed the longest tween of 60, so one that survived would have completed and
        // raised the count.
        Frames(100);

        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.False(delayed.IsActive);
        Assert.False(paused.IsActive);
        Assert.False(fade.IsComplete);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Empty(Logs.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void FadeAndColourAndVectorValuesReachTheirEnds()
    {
        var go = new GameObject("ui");
        var fader = go.AddComponent<Fader>();
        var color = Color.Black;
        var v2 = Vector2.Zero;
        fader.DOFade(0.25f, 0.5f);
        Tweens.To(() => color, c => color = c, new Color(1, 0.5f, 0, 0), 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2, -2), 0.5f);

        Frames(15);
        // Halfway through the linear tween red has risen from 0 to 0.5 and alpha has dropped from
        // 1 to 0.5, so alpha is tweened like the other channels.
        Assert.Equal(0.5f, color.R, 3);
        Assert.Equal(0.5f, color.A, 3);
        Frames(15);
        Assert.Equal(0.25f, fader.Alpha);
        Assert.Equal(new Color(1, 0.5f, 0, 0), color);
        Assert.Equal(new Vector2(2, -2), v2);
    }

    [Fact]
    public void BlendableMovesAddUp()
    {
        var t = NewTransform();
        t.DOBlendableMoveBy(new Vector3(1, 0, 0), 0.5f);
        t.DOBlendableMoveBy(new Vector3(0, 2, 0), 0.25f);
        t.DOBlendableMoveBy(new Vector3(3, 0, 0), 1f).SetEase(Ease.InQuad);
        Frames(60);
        // Each tween adds only its own change, so X ends at 1 + 3 = 4 even though the moves
        // overlap and differ in length and ease. If each wrote an absolute position, the last to
        // write would wipe out the others.
        Assert.Equal(4f, t.Position.X, 4);
        Assert.Equal(2f, t.Position.Y, 4);
    }
}
