/*
 * Checks the easing functions by themselves and then as tweens use them. The first tests call
 * Easing.Evaluate directly for end points, known values and overshoot; others cover parsing names,
 * and the last ones play tweens with Frames, where 60 frames make one second. Tweens.DefaultEase
 * is static state, so the tests that set it depend on its being out-quad when they begin.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests : TweenTestBase
{
    /// <summary>
    /// Takes the values from the enum itself, so a newly added ease is tested without a change
    /// here. Ease.Unset is among them and is evaluated as the default easing.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndHasNoJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the nearest end, for eases that overshoot as well.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));

        // the pieces of the in-out eases must meet: no step larger than a steep slope allows
        float prev = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            // Each step covers 0.001 of the time, so the limit of 0.05 allows a slope of up to 50.
            // A gap between two pieces of a formula shows up as a larger step.
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at t = {i / 1000f}");
            prev = v;
        }
    }

    /// <summary>
    /// The values can be worked out by hand. InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and at
    /// 0.75 it is the mirror, 1 - 0.125 = 0.875. OutBounce first touches the end at 1 / 2.75 of the
    /// time, and InBounce mirrors that to touch the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    // the symmetric in-out eases pass through the middle
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void KnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.09f, 1.11f)] // overshoots by about 10 %
    [InlineData(Ease.OutElastic, 1.05f, 1.5f)]
    public void OvershootingEasesGoPastTheEnd(Ease ease, float minPeak, float maxPeak)
    {
        // 1001 samples, so that both t = 0 and t = 1 are included. The lower bound proves the
        // overshoot and the upper one keeps it modest.
        float peak = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(ease, i / 1000f));
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void InBackAndInElasticDipBelowTheStart(Ease ease)
    {
        float low = Enumerable.Range(0, 1001).Min(i => Easing.Evaluate(ease, i / 1000f));
        Assert.True(low < -0.05f, $"{ease} never dips: {low}");
    }

    [Fact]
    public void OutBackTweenOvershootsItsEndThenSettles()
    {
        var t = NewTransform();
        t.DOMoveX(1f, 1f).SetEase(Ease.OutBack);
        float peak = 0f;
        // 60 frames play the whole second. The peak has to be gathered frame by frame, since the
        // tween ends at exactly 1 and the end position alone would not show an overshoot.
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, t.Position.X);
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(1f, t.Position.X);
    }

    /// <summary>
    /// Case, hyphens, underscores, surrounding spaces and a leading "ease" make no difference to
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("InOutQuad", Ease.InOutQuad)]
    [InlineData("inOutQuad", Ease.InOutQuad)]
    [InlineData("INOUTQUAD", Ease.InOutQuad)]
    [InlineData("in-out-quad", Ease.InOutQuad)]
    [InlineData("in_out_quad", Ease.InOutQuad)]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData(" OutBack ", Ease.OutBack)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("InExpo", Ease.InExpo)]
    public void ParsesNamesAsDesignersWriteThem(string name, Ease expected)
    {
        Assert.Equal(expected, Easing.Parse(name));
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    /// <summary>
    /// Each name is close to a valid one: no direction, extra letters, or the prefix alone. "5"
    /// matters because Enum.TryParse accepts numbers, so parsing with it alone would let this
    /// through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Quad")]
    [InlineData("InOutQuadratic")]
    [InlineData("5")]
    [InlineData("ease")]
    public void RefusesNamesThatAreNoEasing(string name)
    {
        Assert.False(Easing.TryParse(name, out _));
        var e = Assert.Throws<FormatException>(() => Easing.Parse(name));
        // The message quotes the refused name, so a typing mistake in data can be found.
        Assert.Contains($"'{name}'", e.Message);
    }

    [Fact]
    public void UnsetMeansTheDefaultEasing()
    {
        Assert.Equal(0.75f, Easing.Evaluate(Ease.Unset, 0.5f), 5); // out-quad out of the box
        // Unset is looked up at each evaluation, so changing the default changes the very next
        // result.
        Tweens.DefaultEase = Ease.InQuad;
        Assert.Equal(0.25f, Easing.Evaluate(Ease.Unset, 0.5f), 5);
    }

    [Fact]
    public void TweensTakeTheDefaultEasingWhenCreated()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        // This tween is created before the default changes and keeps out-quad. At half time it
        // stands at 0.75, while the linear one stands at 0.5.
        a.DOMoveX(1f, 1f); // out-quad
        Tweens.DefaultEase = Ease.Linear;
        b.DOMoveX(1f, 1f);

        Frames(30);
        Assert.Equal(0.75f, a.Position.X, 3);
        Assert.Equal(0.5f, b.Position.X, 3);
    }

    [Fact]
    public void CurveEaseStretchesOverTheCurveAndMayEndElsewhere()
    {
        // a there-and-back curve over 2 s of curve time: the tween peaks halfway and ends at its start
        var curve = Curve.Linear(0f, 0f, 1f, 1f);
        // The third key brings the curve back to 0 at time 2, with both slopes at -1. The tween's
        // one second is stretched over these two, so after 30 frames it reads the curve at time 1,
        // where the value is 1 and Y is the full 4.
        curve.AddKey(new Keyframe(2f, 0f, -1f, -1f));
        var t = NewTransform();
        var tween = t.DOMove(new Vector3(0, 4, 0), 1f).SetEase(curve);

        Frames(30);
        Assert.Equal(4f, t.Position.Y, 3);
        Frames(30);
        Assert.Equal(0f, t.Position.Y, 4);
        // The tween counts as complete although its target is back where it started.
        Assert.True(tween.IsComplete);
    }
}
