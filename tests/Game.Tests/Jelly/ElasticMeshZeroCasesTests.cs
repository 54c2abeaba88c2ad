/*
 * Feeds ElasticMesh input whose distances or sizes are 0, where a share such as distance / radius
 * becomes 0 / 0. Apply runs one radius operation chosen by name, and AssertFinite then inspects
 * the vertices. The tests also step the body, because a bad value in a speed, offset or rest
 * position reaches the current position only when the simulation uses it.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

/// <summary>Degenerate input to the soft body (a radius of 0, a body collapsed to a point) never puts NaN into a vertex.</summary>
public class ElasticMeshZeroCasesTests : EngineTest
{
    /// <summary>
    /// Full effect at the centre and none at the radius, so a share wrongly taken as 0 would show
    /// up as a full push.
    /// </summary>
    private static readonly Curve Falloff = Curve.Linear(0, 1, 1, 0);

    /// <summary>
    /// Operations are passed by name so that each is reported as its own test case. A name added
    /// here needs a case in Apply, which does nothing for a name it does not know.
    /// </summary>
    public static TheoryData<string> RadiusOperations => new() { "addCustomSpeed", "addCustomFinalPosition", "addPositionFix", "setCustomOffset" };

    private static void Apply(ElasticMesh jelly, string operation, Vector3 center, float maxDistance)
    {
        // The push has no x or z part, and addPositionFix takes a plain amount, 0.7, in its place.
        var push = new Vector3(0, -0.5f, 0);
        switch (operation)
        {
            case "addCustomSpeed": jelly.addCustomSpeed(center, push, Falloff, maxDistance); break;
            case "addCustomFinalPosition": jelly.addCustomFinalPosition(center, push, Falloff, maxDistance); break;
            case "addPositionFix": jelly.addPositionFix(center, 0.7f, maxDistance); break;
            case "setCustomOffset": jelly.setCustomOffset(center, push, Falloff, maxDistance); break;
        }
    }

    /// <summary>
    /// IsFinite rejects infinities as well as NaN: dividing a distance other than 0 by a radius of
    /// 0 gives infinity, not NaN. The field name in the message tells which value went bad.
    /// </summary>
    private static void AssertFinite(ElasticMesh jelly)
    {
        foreach (var v in jelly.vertices)
        {
            foreach (var (name, value) in new[] { ("current", v.currentPosition), ("final", v.finalPosition), ("speed", v.speed), ("offset", v.customOffset) })
                Assert.True(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z), $"{name} is {value}");
            Assert.True(float.IsFinite(v.positionFixReceived), $"fix is {v.positionFixReceived}");
        }
    }

    /// <summary>
    /// The first vertex lies exactly on the centre, giving 0 / 0, and the second lies off it,
    /// giving a number above 0 divided by 0. The first must keep its exact values, so a radius of 0
    /// means no effect even at the centre, not full effect there. The second is checked for finite
    /// values only.
    /// </summary>
    [Theory]
    [MemberData(nameof(RadiusOperations))]
    public void A_radius_of_zero_leaves_the_vertex_at_the_centre_alone(string operation)
    {
        var centre = new Vector3(0, 1, 0);
        var jelly = MakeJelly(Points(centre, new Vector3(1, 0, 0)), Points(centre, new Vector3(1, 0, 0)));
        var before = (jelly.vertices[0].speed, jelly.vertices[0].finalPosition, jelly.vertices[0].customOffset, jelly.vertices[0].positionFixReceived);

        Apply(jelly, operation, centre, 0f);

        AssertFinite(jelly);
        Assert.Equal(before, (jelly.vertices[0].speed, jelly.vertices[0].finalPosition, jelly.vertices[0].customOffset, jelly.vertices[0].positionFixReceived));
        for (int i = 0; i < 30; i++) jelly.step(Frame);
        AssertFinite(jelly);
    }

    /// <summary>
    /// With a single vertex at the pick point, the farthest distance is also 0, so the distance
    /// share that feeds the pull curve would be 0 / 0.
    /// </summary>
    [Fact]
    public void A_pull_whose_pick_point_is_on_every_vertex_stays_finite()
    {
        var at = new Vector3(0, 1, 0);
        var jelly = MakeJelly(Points(at), Points(at), Params(pull: Curve.Linear(0, 1, 1, 0.2f)));
        jelly.updatePickPosition(at); // every vertex at distance 0: the pull's reach is 0
        jelly.addForce(new Vector3(0.1f, 0, 0));
        jelly.step(Frame);
        AssertFinite(jelly);
    }

    /// <summary>
    /// The wobble divides by the target's height and by the length of its bounds' diagonal. The
    /// first case makes both 0; the other two make only the height 0, with a diagonal of √5. The
    /// initial shape keeps its spread in each case, so the vertices do have offsets that could be
    /// scaled by a bad quotient.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]   // the whole body in one point
    [InlineData(1f, 0f)]   // a flat shape, lying at the height 0
    [InlineData(1f, -1f)]  // a flat shape below the plate's height
    public void The_landing_wobble_of_a_degenerate_final_shape_stays_finite(float width, float height)
    {
        var initial = Points(new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f), new Vector3(-0.5f, 0.5f, 0));
        var final = Points(new Vector3(0, height, 0), new Vector3(width, height, width), new Vector3(-width, height, 0));
        var jelly = MakeJelly(initial, final);

        jelly.dropEffect(2f, 3f);
        for (int i = 0; i < 30; i++) jelly.step(Frame);

        AssertFinite(jelly);
    }
}
