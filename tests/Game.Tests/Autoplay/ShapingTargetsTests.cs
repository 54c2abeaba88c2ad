/*
 * Checks how ShapingTargets picks the spot to work on from the fix each vertex has received.
 * Square lays three vertices in each of four corners, each corner with its own fix, and the tests
 * compare the chosen point or the need around a point.
 */
using System.Numerics;

namespace Game.Tests.Autoplay;

/// <summary>How the scripted player reads the jelly: the part furthest from its target.</summary>
public class ShapingTargetsTests
{
    private static ElasticVertex Vertex(float x, float z, float fix)
    {
        var p = new Vector3(x, 0.5f, z);
        return new ElasticVertex(p, p, Vector3.UnitY, e => 1f, e => 0.1f, 1f, 1f, 0.8f) { positionFixReceived = fix };
    }

    // four corners of a 2 m square, 3 vertices in each cell of 0.5 m
    private static ElasticVertex[] Square(float fixNearLeft, float fixNearRight, float fixFarLeft, float fixFarRight)
    {
        var list = new List<ElasticVertex>();
        // The x values step by 0.05, so a corner's mean x is 0.85 on the right and -0.75 on the
        // left, which are the points the tests expect.
        foreach (var (x, z, fix) in new[] { (-0.8f, -0.8f, fixNearLeft), (0.8f, -0.8f, fixNearRight), (-0.8f, 0.8f, fixFarLeft), (0.8f, 0.8f, fixFarRight) })
            for (int i = 0; i < 3; i++) list.Add(Vertex(x + i * 0.05f, z, fix));
        return list.ToArray();
    }

    /// <summary>
    /// The lowest fix wins: in the second row near left with 20 beats far right with 60.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 100f, 0f, 0.85f, 0.8f)]
    [InlineData(20f, 100f, 100f, 60f, -0.75f, -0.8f)]
    [InlineData(100f, 30f, 100f, 100f, 0.85f, -0.8f)]
    public void The_neediest_part_is_chosen(float nl, float nr, float fl, float fr, float x, float z)
    {
        var targets = new ShapingTargets(0.5f);
        var best = targets.neediest(Square(nl, nr, fl, fr), step: 1, inset: 0f);
        Assert.NotNull(best);
        Assert.Equal(x, best!.Value.point.X, 2);
        Assert.Equal(z, best.Value.point.Y, 2);
    }

    [Fact]
    public void A_finished_jelly_needs_nothing_and_the_point_leans_towards_the_middle()
    {
        var targets = new ShapingTargets(0.5f);
        // A fix of 99 already counts as finished, and 150 is no need either.
        Assert.Null(targets.neediest(Square(100f, 100f, 99f, 150f), step: 1));
        var leaning = targets.neediest(Square(100f, 100f, 100f, 0f), step: 1, inset: 0.5f)!.Value.point;
        Assert.True(leaning.X is > 0f and < 0.85f && leaning.Y is > 0f and < 0.8f, $"{leaning}");
        // A corner with no fix reads as full need, 1; one at 100 reads as 0.
        Assert.Equal(1f, ShapingTargets.needAround(Square(100f, 100f, 100f, 0f), new Vector2(0.85f, 0.8f), 0.3f, step: 1));
        Assert.Equal(0f, ShapingTargets.needAround(Square(100f, 100f, 100f, 0f), new Vector2(-0.8f, -0.8f), 0.3f, step: 1));
    }
}
