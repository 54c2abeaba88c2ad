/*
 * Exercises small helpers: random picks, clock arithmetic, transform setters, alpha changes and
 * texture-to-sprite conversion. Random helpers are sampled many times and judged by the set or
 * spread of the results, while the clock is replaced by a fixed one so that minutes can be
 * compared exactly. The tests are independent of one another, and the sprite conversion sits in a
 * class without the EngineTest base.
 */
using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;
using VelmoLib.Utility;

namespace VelmoLib.Tests;

public class UtilityTests : EngineTest
{
    [Fact]
    public void Random_picks_cover_their_closed_ranges()
    {
        // Bounds of 1.9 and 3.2 must give 1, 2 and 3: the fractions are cut off and the upper
        // bound counts.
        var ints = Enumerable.Range(0, 2000).Select(_ => new Vector2(1.9f, 3.2f).randomBetweenXYInt()).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, ints);
        Assert.Equal(2f, new Vector2(2, 2).randomBetweenXY());
        var floats = Enumerable.Range(0, 2000).Select(_ => new Vector2(-1, 1).randomBetweenXY()).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        // Each outer band is 5% of the range, so 2000 even draws practically cannot miss one.
        Assert.True(floats.Min() < -0.9f && floats.Max() > 0.9f);
        var picks = Enumerable.Range(0, 300).Select(_ => new[] { "a", "b", "c" }.getRandomElement()).ToHashSet();
        Assert.Equal(3, picks.Count);
    }

    /// <summary>
    /// 7500 seconds is 2 h 5 min and gives 5; 93630 is 26 h 0 min 30 s and gives 0.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60, 5)]
    [InlineData(59 * 60, 59)]
    [InlineData(26 * 3600 + 30, 0)]
    public void Minutes_from_a_stamp_count_only_the_minutes_part(long secondsAgo, int expected)
    {
        var fixedNow = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        // Freezing the clock keeps both timestamp calls below on the same second.
        Utils.now = () => fixedNow;
        Assert.Equal(fixedNow.ToUnixTimeSeconds(), Utils.timestamp());
        Assert.Equal(expected, Utils.getMinutesFrom(Utils.timestamp() - secondsAgo));
    }

    [Fact]
    public void Setters_replace_one_coordinate_and_return_the_old_value()
    {
        var t = new GameObject("rect").Transform;
        t.Position = new Vector3(3, 4, 5);
        Assert.Equal(3f, t.setX(10));
        Assert.Equal(new Vector3(10, 4, 5), t.Position);
        Assert.Equal(4f, t.setY(-1));
        Assert.Equal(5f, t.setZ(0));
        Assert.Equal(new Vector3(10, -1, 0), t.Position);
        t.setScale(2);
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    private sealed class Tinted : IHasColor
    {
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    [Fact]
    public void Set_alpha_keeps_the_colour()
    {
        var t = new Tinted();
        t.setAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), t.Color);
    }
}

public class SpriteConversionTests
{
    [Fact]
    public void A_texture_becomes_a_sprite_over_all_of_it()
    {
        var s = new Texture2D(64, 32, "badge").convertToSprite();
        Assert.Equal(new Vector4(0, 0, 64, 32), s.Rect);
        Assert.Equal(Vector2.Zero, s.Pivot);
        Assert.Equal(100f, s.PixelsPerUnit);
    }
}
