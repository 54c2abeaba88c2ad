/*
 * Checks curve evaluation against hand-worked values and samples Perlin noise over a grid for its
 * range and smoothness. The curves are cubic Hermite segments between keys, so the expected
 * numbers follow from the key values and tangents.
 */
using Engine;

namespace Engine.Tests;

public class CurveAndNoiseTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_curve_is_a_line_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var c = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 4); // 3s^2 - 2s^3
        Assert.True(c.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_keys_are_sorted()
    {
        // The key at time 1 is passed first, so finding time 0 at index 0 shows that the
        // constructor sorts.
        var c = new Curve(new Keyframe(1, 0, -2, -2), new Keyframe(0, 1, 0, 0));
        Assert.Equal(0f, c.Keys[0].Time);
        // h00*1 + h11*dt*in(-2) at s = 0.5: 0.5 + (-0.125)(-2) = 0.75
        Assert.Equal(0.75f, c.Evaluate(0.5f), 4);
        // A curve without keys reads 0, and one with a single key holds that key's value at times
        // before it too.
        Assert.Equal(0f, new Curve().Evaluate(3));
        Assert.Equal(7f, new Curve(new Keyframe(2, 7)).Evaluate(-5));
    }

    [Fact]
    public void Perlin_noise_is_smooth_and_in_zero_one()
    {
        // Each starts at the opposite end of the range, so the samples pull them apart.
        float min = 1, max = 0;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            float v = Noise.Perlin(i * 0.137f, j * 0.071f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            float next = Noise.Perlin(i * 0.137f + 0.001f, j * 0.071f);
            // A step of 0.001 may change the value by less than 0.01, which rules out jumps
            // between cells.
            Assert.True(MathF.Abs(next - v) < 0.01f);
        }
        // The bounds also demand spread: noise stuck around 0.5 would fail both.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        // Gradient noise is zero at whole-number coordinates, which lands in the middle of the 0
        // to 1 range.
        Assert.Equal(0.5f, Noise.Perlin(3, 7), 5);
    }
}
