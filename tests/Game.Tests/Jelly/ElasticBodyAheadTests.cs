/*
 * Exercises the hand-over between prepare, which asks for a body ahead of time, and init, which
 * takes it or builds another. Each case prepares a start and target, may change something in
 * between, then calls init and reads tookPrepared. Whichever way init went, the body must equal
 * one built on the spot from the current inputs. Shapes that cannot make a body must fail in init,
 * not in prepare.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

/// <summary>The next level's body made ahead on a worker: taken over only when it is what init would make now.</summary>
public class ElasticBodyAheadTests : EngineTest
{
    /// <summary>
    /// Spreads the spring and damping factors over the vertices. With the plain ranges of 1 to 1
    /// every factor would be 1, and a changed noise scale would leave no trace in the body.
    /// </summary>
    private static JellyParametersSO VariedParams()
    {
        var p = Params();
        p._springRandomValues = new Vector2(0.5f, 1.5f);
        p._dampRandomValues = new Vector2(0.2f, 2f);
        p._randomPerlinFactor = 1.7f;
        return p;
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("another target is asked for", false)]
    [InlineData("the target was edited", false)]
    [InlineData("the tuning changed", false)]
    public void A_body_made_ahead_is_taken_over_only_when_nothing_it_came_from_changed_and_equals_one_made_on_the_spot(string between, bool takenOver)
    {
        var p = VariedParams();
        var start = Box(new Vector3(-0.5f, 0f, -0.4f), new Vector3(0.5f, 0.8f, 0.4f), "start");
        var target = Box(new Vector3(-0.7f, 0f, -0.3f), new Vector3(0.6f, 0.5f, 0.35f), "target");
        var other = Box(new Vector3(-0.3f, 0f, -0.6f), new Vector3(0.2f, 1.1f, 0.5f), "other");
        // the level before
        var jelly = MakeJelly(start, start.Clone(), p);

        jelly.prepare(start, target);
        Assert.True(jelly.hasPrepared(start, target));
        var asked = target;
        switch (between)
        {
            case "another target is asked for":
                asked = other;
                break;
            case "the target was edited":
                // The Mesh object stays the same and only its contents change, so comparing
                // references would wrongly accept the old body. The corner at x = -0.7 moves to
                // -0.77.
                target.Vertices = target.Vertices.Select(v => v * 1.1f).ToArray();
                target.RecalculateBounds();
                break;
            case "the tuning changed":
                p._randomPerlinFactor = 0.3f;
                break;
        }
        jelly.init(start, asked);

        Assert.Equal(takenOver, jelly.tookPrepared);
        // Holds for the refused cases too: a body that did not match is not kept for a later init.
        Assert.False(jelly.hasPrepared(start, target), "a body made ahead is taken or dropped by the next init");
        // Built after the change, from the asked target and the tuning as it is now, so a stale
        // body could not pass the comparison.
        var madeOnTheSpot = MakeJelly(start, asked, p);
        Assert.False(madeOnTheSpot.tookPrepared);
        AssertSameBody(madeOnTheSpot, jelly);
        Assert.Same(jelly.currentMesh, jelly.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Shapes_that_make_no_body_fail_at_init_as_they_do_without_one_made_ahead_and_leave_the_body_as_it_was()
    {
        var start = Box(new Vector3(-0.5f), new Vector3(0.5f), "start");
        var jelly = MakeJelly(start, start.Clone(), VariedParams());
        var before = jelly.currentMesh;
        var threePoints = Points(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);

        // Must not throw although the counts differ, 8 against 3; the error belongs to the init
        // below.
        jelly.prepare(start, threePoints);
        var e = Assert.Throws<ArgumentException>(() => jelly.init(start, threePoints));

        Assert.Contains("has 8 vertices and the final mesh 'points' 3", e.Message);
        Assert.False(jelly.tookPrepared);
        // The failed init has to leave the earlier mesh and its 8 vertices in place, so the jelly
        // on show survives.
        Assert.Same(before, jelly.currentMesh);
        Assert.Equal(8, jelly.vertices.Length);
    }
}
