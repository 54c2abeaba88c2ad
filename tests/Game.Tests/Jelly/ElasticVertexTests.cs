/*
 * Pins down the rules of a single ElasticVertex without an engine or a mesh. The tests set a fix,
 * which decides how far the wanted position lies between the initial and final positions, and then
 * check the ratios, the wanted position, or the motion that pull and release produce. Expected
 * values are worked out by hand for the one vertex that the helper builds.
 */
using System.Numerics;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

public class ElasticVertexTests
{
    /// <summary>
    /// The way from start to target is (2, 2, -1), of length 3, which keeps the spring error easy
    /// to compute. Spring and damping ignore their input here: gain 100, damping 0.1, both factors
    /// 1.
    /// </summary>
    private static ElasticVertex Vertex(float ignoreFixWhenFull = 0.8f) =>
        new(new Vector3(0, 1, 0), new Vector3(2, 3, -1), Vector3.UnitY, _ => 100f, _ => 0.1f, 1f, 1f, ignoreFixWhenFull);

    /// <summary>
    /// Once 100 is reached, a positive fix counts by 1 - 0.8 = 0.2, so 150 + 10 becomes 152. The
    /// fix held before the call decides this, which is why 95 + 10 gives 105 and is not split at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(150f, 10f, 152f)]   // full: only 20 % of further fix counts
    [InlineData(150f, -10f, 140f)]  // taking fix away is never reduced
    [InlineData(100f, 10f, 102f)]   // exactly full already counts as full
    [InlineData(95f, 10f, 105f)]    // not yet full: the whole fix, even past 100
    [InlineData(20f, -50f, 0f)]     // never below zero
    [InlineData(0f, 0f, 0f)]
    public void Position_fix_is_reduced_once_full_and_floored_at_zero(float start, float fix, float expected)
    {
        var v = Vertex();
        v.setPositionFix(start);
        v.addPositionFix(fix);
        Assert.Equal(expected, v.positionFixReceived, 4);
    }

    /// <summary>
    /// fixRatio is fix / 100, capped at 1. correntRatio loses 0.01 for each unit away from 100 on
    /// either side and has no floor, so 250 gives 1 - 1.5 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 0.5f, 0.5f)]
    [InlineData(100f, 1f, 1f)]
    [InlineData(150f, 1f, 0.5f)]
    [InlineData(200f, 1f, 0f)]
    [InlineData(250f, 1f, -0.5f)]
    public void Fix_ratio_caps_at_one_and_correct_ratio_falls_on_both_sides(float fix, float fixRatio, float correctRatio)
    {
        var v = Vertex();
        v.setPositionFix(fix);
        Assert.Equal(fixRatio, v.fixRatio(), 4);
        Assert.Equal(correctRatio, v.correntRatio(), 4);
    }

    /// <summary>
    /// At a fix of 150, x is 0 + 2 * 1.5 = 3 and z is -1.5, but y stops at the target's 3 instead
    /// of reaching 4. The custom offset is added after that limit, so it also lowers a vertex that
    /// is already at full height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(50f, 1f, 2f, -0.5f)]
    [InlineData(100f, 2f, 3f, -1f)]
    [InlineData(150f, 3f, 3f, -1.5f)]   // x and z run on past the target, the height stays at the target's
    [InlineData(300f, 6f, 3f, -3f)]
    public void Wanted_position_blends_by_fix_and_never_overshoots_in_height(float fix, float x, float y, float z)
    {
        var v = Vertex();
        v.setPositionFix(fix);
        AssertNear(new Vector3(x, y, z), v.calculateWantedPosition());
        v.setCustomOffset(new Vector3(0, -0.25f, 0));
        AssertNear(new Vector3(x, y - 0.25f, z), v.calculateWantedPosition());
    }

    /// <summary>
    /// 600 steps are ten seconds of simulation, long enough for the swing to die out.
    /// </summary>
    [Fact]
    public void A_vertex_with_full_fix_comes_to_rest_on_its_final_position()
    {
        var v = Vertex();
        v.setPositionFix(100f);
        for (int i = 0; i < 600; i++) v.pull(Vector3.Zero, 0f, 1f / 60f);
        AssertNear(v.finalPosition, v.currentPosition, 1e-4f);
        Assert.Equal(1f, v.fixRatio());
        Assert.Equal(1f, v.correntRatio());
    }

    /// <summary>
    /// The error includes the pull: (2, 2, -1) + (0, 0, 2) = (2, 2, 1), and its length 3 is what
    /// the spring getter receives. The speed becomes ((1, 0, 0) + (4, 4, 2)) * 0.875 = (4.375, 3.5,
    /// 1.75). The position then moves with this new speed, not the old one, and the damping factor
    /// is applied once per step without regard to the step's length.
    /// </summary>
    [Fact]
    public void One_step_is_semi_implicit_euler_with_damping_per_step()
    {
        var v = Vertex();
        v.setPositionFix(100f); // wanted (2, 3, -1), at (0, 1, 0): error (2, 2, -1), length 3
        float seen = -1;
        v.springGetter = e => { seen = e; return 50f; };
        v.springFactor = 2f;     // k = 100
        v.damperGetter = _ => 0.25f;
        v.dampFactor = 0.5f;     // c = 0.125
        v.speed = new Vector3(1, 0, 0);
        v.pull(new Vector3(0, 0, 4), 0.5f, 0.02f); // the pull adds (0, 0, 2) to the wanted position
        var err = new Vector3(2, 2, 1);
        Assert.Equal(3f, seen, 4);
        var speed = (new Vector3(1, 0, 0) + err * 100f * 0.02f) * (1 - 0.125f);
        AssertNear(new Vector3(2, 3, 1), v.wantedPosition);
        AssertNear(speed, v.speed);
        AssertNear(new Vector3(0, 1, 0) + speed * 0.02f, v.currentPosition);
    }

    /// <summary>
    /// The rest positions shift but the vertex itself stays at (0, 1, 0). With a fix of 30 the
    /// wanted position is 30 % of the way, (0.6, 1.1, -0.3), so release adds (0.6, 0.1, -0.3) * 2 *
    /// 1.5 to the speed that the vertex already has.
    /// </summary>
    [Fact]
    public void Moving_the_final_position_moves_the_whole_rest_shape_and_release_kicks_towards_it()
    {
        var v = Vertex();
        v.setPositionFix(30f);
        v.moveFinalPosition(new Vector3(0, -0.5f, 0));
        AssertNear(new Vector3(0, 0.5f, 0), v.initialPosition);
        AssertNear(new Vector3(2, 2.5f, -1), v.finalPosition);

        v.springFactor = 1.5f;
        v.speed = new Vector3(0, 1, 0);
        v.release(2f);
        var wanted = new Vector3(0.6f, 1.1f, -0.3f);
        AssertNear(wanted, v.wantedPosition);
        AssertNear(new Vector3(0, 1, 0) + (wanted - new Vector3(0, 1, 0)) * 2f * 1.5f, v.speed);
    }
}
