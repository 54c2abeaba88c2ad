using System.Numerics;
using Engine;

namespace Game.Tests.Jelly;

/// <summary>Where the jelly's top and walls read the dye.</summary>
public class JellyWallMappingTests
{
    /// <summary>
    /// A round cake of radius 1: the top centre, a top ring at height 1 (facing up), then wall rings at the
    /// given heights on the same radius (facing out).
    /// </summary>
    private static (Vector3[] v, Vector3[] n, int[] t) Cake(float[] wallHeights, int segments = 16)
    {
        var v = new List<Vector3> { new(0f, 1f, 0f) };
        var n = new List<Vector3> { Vector3.UnitY };
        for (int k = 0; k < segments; k++)
        {
            float a = k * MathF.Tau / segments;
            v.Add(new Vector3(MathF.Cos(a), 1f, MathF.Sin(a)));
            n.Add(Vector3.UnitY);
        }
        foreach (float h in wallHeights)
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.Tau / segments;
                v.Add(new Vector3(MathF.Cos(a), h, MathF.Sin(a)));
                n.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            }
        var t = new List<int>();
        for (int k = 0; k < segments; k++) t.AddRange([0, 1 + (k + 1) % segments, 1 + k]);
        for (int ring = 0; ring < wallHeights.Length; ring++)
            for (int k = 0; k < segments; k++)
            {
                int a = 1 + ring * segments + k, b = 1 + ring * segments + (k + 1) % segments;
                t.AddRange([a, b, b + segments, a, b + segments, a + segments]);
            }
        return (v.ToArray(), n.ToArray(), t.ToArray());
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.75f)]
    public void A_wall_point_reads_the_dye_as_far_in_as_it_lies_down_the_wall(int ring, float depth)
    {
        var (v, n, t) = Cake([0.75f, 0.5f, 0.25f]);
        var read = JellyWallMapping.readPoints(v, n, t);
        for (int k = 0; k < 16; k++)
        {
            int i = 17 + ring * 16 + k;
            var p = new Vector2(read[i].X, read[i].Z);
            var own = Vector2.Normalize(new Vector2(v[i].X, v[i].Z));
            Assert.Equal(1f - depth, p.Length(), 3);                 // folded in by its depth down the wall
            Assert.True(Vector2.Dot(Vector2.Normalize(p), own) > 0.999f); // along its own direction from the middle
        }
        // the top reads straight down
        for (int i = 0; i < 17; i++) Assert.Equal(v[i], read[i]);
    }

    [Fact]
    public void A_tall_wall_is_folded_in_no_further_than_near_the_middle_and_a_shape_without_a_top_reads_straight_down()
    {
        var (v, n, t) = Cake([0.5f, 0f, -0.5f, -1f, -1.5f]);
        var read = JellyWallMapping.readPoints(v, n, t);
        Assert.All(read.Skip(17), p => Assert.True(new Vector2(p.X, p.Z).Length() >= 1f - JellyWallMapping.deepestShare - 1e-4f));

        var sideways = n.Select(x => new Vector3(1f, 0f, 0f)).ToArray();
        Assert.Equal(v, JellyWallMapping.readPoints(v, sideways, t));
    }
}
