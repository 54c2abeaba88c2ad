/*
 * Compares BakedCurve and BakedCurvePair with the Curve objects they are built from, over the
 * shipped tuning and over curves too short to interpolate.
 */
using Engine;

namespace Game.Tests.Jelly;

public class BakedCurveTests
{
    [Fact]
    public void Tables_of_the_shipped_curves_follow_the_curves_and_hold_their_ends()
    {
        var p = JellyParametersSO.loadDefault();
        var pull = new BakedCurve(p.pullCurve);
        var pair = new BakedCurvePair(p.springCurve, p.dampingCurve);
        // Runs past both sides of 0 to 1, so the held ends are compared as well as the inside.
        for (float t = -0.5f; t <= 3f; t += 0.0037f)
        {
            // within half a thousandth (a rounding to 3 places fails differences far smaller across a boundary)
            Assert.Equal(p.pullCurve.Evaluate(t), pull.Evaluate(t), 5e-4f);
            pair.Evaluate(t, out float spring, out float damping);
            Assert.Equal(p.springCurve.Evaluate(t), spring, 5e-4f);
            Assert.Equal(p.dampingCurve.Evaluate(t), damping, 5e-4f);
        }
        // The ends are compared exactly, without the tolerance used above.
        Assert.Equal(p.pullCurve.Evaluate(0), pull.Evaluate(0));
        Assert.Equal(p.pullCurve.Keys[^1].Value, pull.Evaluate(100f));
        // NaN passes no range comparison, yet must read the value at 0 rather than spread into the
        // simulation.
        pair.Evaluate(float.NaN, out float s0, out float d0);
        Assert.Equal(p.springCurve.Evaluate(0), s0);
        Assert.Equal(p.dampingCurve.Evaluate(0), d0);
    }

    [Fact]
    public void A_curve_with_one_key_or_none_is_constant()
    {
        var one = new BakedCurve(new Curve(new Keyframe(0.5f, 2f)));
        Assert.Equal(2f, one.Evaluate(-3f));
        Assert.Equal(2f, one.Evaluate(9f));
        // Each half of a pair keeps its own rule: no keys gives 0, one key gives that key's value
        // at every time.
        var none = new BakedCurvePair(new Curve(), new Curve(new Keyframe(1f, 4f)));
        none.Evaluate(0.3f, out float a, out float b);
        Assert.Equal(0f, a);
        Assert.Equal(4f, b);
    }
}
