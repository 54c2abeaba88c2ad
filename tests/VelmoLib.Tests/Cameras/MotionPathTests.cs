/*
 * Checks MotionPath in two ways: the static curve functions on four control points, and whole runs
 * that move an owner transform along a list of anchors. The run tests build a path with PathOn,
 * call play, then advance time with Seconds or Frames before reading the position. Each segment
 * between two anchors is a cubic curve, shaped by the outgoing handle of the first anchor and the
 * incoming handle of the second. The remaining tests cover editing the anchor list, copying a path
 * onto another object and sampling it for drawing.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace VelmoLib.Tests.Cameras;

public class MotionPathTests : EngineTest
{
    /// <summary>
    /// Control points of one cubic segment, symmetric about x = 2. The outer two are the ends,
    /// which the curve meets; the inner two only pull it upwards, so it peaks at y = 1.5 and not at
    /// 2.
    /// </summary>
    private static readonly Vector3[] Arch = { new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0) };

    /// <summary>
    /// Without anchors the component keeps the two it creates itself. Given anchors go into a fresh
    /// list, so tests that add or remove nodes don't touch the caller's array. The owner has to be
    /// set, because a path without one doesn't run.
    /// </summary>
    private static MotionPath PathOn(GameObject go, params AnchorPoint[] anchors)
    {
        var path = go.AddComponent<MotionPath>();
        if (anchors.Length > 0) path.anchorPoints = anchors.ToList();
        path.owner = go.Transform;
        return path;
    }

    /// <summary>Anchors along a line with handles on the line: segment k goes from anchor k to k+1.</summary>
    private static AnchorPoint[] Straight(params float[] xs) =>
        xs.Select((x, i) => new AnchorPoint(new Vector3(x, 0, 0), Quaternion.Identity,
            new Vector3(i == 0 ? x + 0.1f : x - 0.1f, 0, 0), new Vector3(x + 0.1f, 0, 0))).ToArray();

    /// <summary>
    /// At t = 0.5 the four points weigh 1/8, 3/8, 3/8 and 1/8. That gives x = (0 + 3 + 9 + 4) / 8 =
    /// 2 and y = (0 + 6 + 6 + 0) / 8 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1.5f, 0f)]
    public void Points_of_a_segment(float t, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), MotionPath.getPoint(Arch, t));
    }

    [Fact]
    public void Tangents_normals_and_orientations()
    {
        // Evenly spaced points on the X axis give a curve with the same direction everywhere, so
        // 0.3 stands for any t.
        var line = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        Assert.Equal(Vector3.UnitX, MotionPath.getTangent(line, 0.3f));
        Assert.Equal(Vector3.UnitY, MotionPath.getNormal2D(line, 0.3f));
        Assert.Equal(Vector3.UnitY, MotionPath.getNormal3D(line, 0.3f));
        // An orientation is checked by what it does to +Z, the forward axis: it must turn it onto
        // the tangent. The tolerance absorbs rounding in the quaternion rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, MotionPath.getOrientation3D(line, 0.3f));
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);

        // the arch rises at its start: the tangent leans up, the 3D normal is perpendicular to it
        var tangent = MotionPath.getTangent(Arch, 0f);
        // At t = 0 the tangent runs from the first control point to the second, here along (1, 2,
        // 0).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 2, 0)), tangent) < 1e-5f);
        Assert.True(MathF.Abs(Vector3.Dot(tangent, MotionPath.getNormal3D(Arch, 0f))) < 1e-5f);

        // all control points at one place: no direction
        var point = new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One };
        // The derivative has length zero here, so dividing by its length would give NaN; the
        // expected result is the zero vector.
        Assert.Equal(Vector3.Zero, MotionPath.getTangent(point, 0.5f));
    }

    [Fact]
    public void A_new_path_has_two_anchors_two_units_apart()
    {
        var path = new GameObject("p").AddComponent<MotionPath>();
        Assert.Equal(new[] { Vector3.Zero, new Vector3(2, 0, 0) }, path.anchorPoints.Select(a => a.position));
        // The start and end properties return the list's own objects, so a change made through
        // them changes the path.
        Assert.Same(path.anchorPoints[0], path.startAnchorPoint);
        Assert.Same(path.anchorPoints[1], path.endAnchorPoint);
        Assert.Equal(5f, path.duration);
    }

    [Fact]
    public void Update_anchors_makes_a_low_arch_from_the_owner_to_the_target()
    {
        var go = new GameObject("mover");
        go.Transform.Position = new Vector3(1, 1, 1);
        // No anchors are passed, so updateAnchors works on the two default ones and overwrites
        // their positions and handles.
        var path = PathOn(go);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(5, 1, 1);
        path.target = target.Transform;
        path.updateAnchors();
        var (start, end) = (path.anchorPoints[0], path.anchorPoints[1]);
        // Over this distance of 4 along X, each handle sits half a unit inwards and half a unit up
        // from its anchor: 1 becomes 1.5 and 5 becomes 4.5 in x, while y goes from 1 to 1.5 at
        // both ends.
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(1.5f, 1.5f, 1)), (start.position, start.controlPoint0));
        Assert.Equal((new Vector3(5, 1, 1), new Vector3(4.5f, 1.5f, 1)), (end.position, end.controlPoint0));

        path.target = null;
        // The second and third arguments are offsets added to the start and end positions: (1, 1,
        // 1) + (0, 3, 0) gives the start handle, (0, 0, 9) + (0, 4, 0) the end handle.
        path.updateAnchorsWithTarget(new Vector3(0, 0, 9), new Vector3(0, 3, 0), new Vector3(0, 4, 0));
        Assert.Equal(new Vector3(1, 4, 1), path.startAnchorPoint.controlPoint0);
        Assert.Equal(new Vector3(0, 4, 9), path.endAnchorPoint.controlPoint0);
        // With neither a target nor a given position, the end falls two units along X from the
        // owner: 1 + 2 = 3.
        path.updateAnchors();
        Assert.Equal(new Vector3(3, 1, 1), path.endAnchorPoint.position);
    }

    [Fact]
    public void Every_segment_takes_an_equal_share_of_the_time_whatever_its_length()
    {
        var go = new GameObject("mover");
        // Two segments, 1 and 9 units long. Over 4 seconds each gets 2, so after 1 second the
        // mover is midway along the short one. At constant speed it would already be near x = 2.5,
        // outside the accepted range.
        var path = PathOn(go, Straight(0f, 1f, 10f));
        bool done = false;
        path.play(4f, () => done = true);
        Seconds(1f);
        Assert.InRange(go.Transform.Position.X, 0.2f, 0.8f); // on the short segment
        Seconds(1.05f);
        Assert.InRange(go.Transform.Position.X, 1f, 1.6f);  // just past the second anchor
        Assert.False(done);
        // The clock now stands at 3.9 seconds, just before the end; the next step takes it to 4.1.
        // The two checks together pin the finish to that gap.
        Seconds(1.85f);
        Assert.False(done);
        Seconds(0.2f);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
        Assert.False(path.isPlaying);
    }

    [Fact]
    public void Play_keeps_the_stored_duration_for_minus_one_and_stores_a_given_one()
    {
        var path = PathOn(new GameObject("mover"), Straight(0f, 1f));
        // Passing -1 means "use the stored duration", which is still the default of 5. Any later
        // -1 must pick up the 3 stored by the call in between.
        path.play(-1f);
        Assert.Equal(5f, path.duration);
        path.play(3f);
        Assert.Equal(3f, path.duration);
        path.play(-1f);
        Assert.Equal(3f, path.duration);
        float took = 0f;
        // The limit of 10 seconds ends the loop even if the run never finishes, so a failure shows
        // up in the range check and not as a hang.
        while (path.isPlaying && took < 10f)
        {
            Frames(1);
            took += Frame;
        }
        Assert.InRange(took, 2.95f, 3.05f);
    }

    [Fact]
    public void The_mover_can_face_along_the_path()
    {
        var go = new GameObject("mover");
        // The same arch as above, built from anchors. A quarter of the way along, its tangent is
        // about (0.81, 0.59, 0), so both components clear the 0.2 limit with room to spare.
        var path = PathOn(go, new AnchorPoint(Vector3.Zero, Quaternion.Identity, new Vector3(1, 2, 0)), new AnchorPoint(new Vector3(4, 0, 0), Quaternion.Identity, new Vector3(3, 2, 0)));
        path.orientedToPath = true;
        path.play(1f);
        Seconds(0.25f);
        Assert.True(go.Transform.Forward.Y > 0.2f && go.Transform.Forward.X > 0.2f); // climbing the arch
    }

    [Fact]
    public void Returning_to_the_start_happens_half_a_second_after_the_callback()
    {
        var go = new GameObject("mover");
        go.Transform.Position = new Vector3(0, 0, 0);
        var path = PathOn(go, Straight(0f, 3f));
        // Has to be set before the run ends, since it decides whether the mover goes back to where
        // it began.
        path._returnOriginalPos = true;
        float? calledAt = null;
        path.play(1f, () => calledAt = Time.GameTime);
        Seconds(1.05f);
        Assert.NotNull(calledAt);
        Assert.Equal(new Vector3(3, 0, 0), go.Transform.Position);
        // About 0.45 seconds after the end the mover must still be there; the following 0.15
        // seconds carry the clock past the half-second wait.
        Seconds(0.4f);
        Assert.Equal(new Vector3(3, 0, 0), go.Transform.Position);
        Seconds(0.15f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void A_path_without_a_mover_logs_and_never_calls_back()
    {
        // Built without PathOn, so no owner is set. The wait of 0.5 seconds is five times the
        // duration, long enough for a wrongly started run to call back.
        var path = new GameObject("p").AddComponent<MotionPath>();
        bool called = false;
        path.play(0.1f, () => called = true);
        Seconds(0.5f);
        Assert.False(called);
        Assert.Contains("", Logs.Infos);
    }

    [Fact]
    public void A_curve_that_stays_below_one_keeps_the_run_going()
    {
        var go = new GameObject("mover");
        var path = PathOn(go, Straight(0f, 2f));
        // The run ends when the curve's value reaches one, not when the time is up. This curve
        // tops out at 0.9, so even after four times the duration the mover is short of the end and
        // the callback hasn't run.
        path.curve = Curve.Linear(0f, 0f, 1f, 0.9f);
        bool done = false;
        path.play(0.5f, () => done = true);
        Seconds(2f);
        Assert.False(done);
        Assert.True(path.isPlaying);
        Assert.True(go.Transform.Position.X < 2f);
    }

    [Fact]
    public void Playing_again_restarts_the_run()
    {
        var go = new GameObject("mover");
        var path = PathOn(go, Straight(0f, 2f));
        int calls = 0;
        path.play(1f, () => calls++);
        Seconds(0.5f);
        // The second play replaces the first run together with its callback. By the end 1.55
        // seconds have passed, so a surviving first run would have raised the count to 2.
        path.play(1f, () => calls++);
        Seconds(1.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Adding_a_node_mirrors_the_handle_and_removing_it_clears_the_new_last_outgoing_handle()
    {
        var path = PathOn(new GameObject("p"),
            new AnchorPoint(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 0.5f, 0)),
            new AnchorPoint(new Vector3(2, 0, 0), Quaternion.Identity, new Vector3(1.5f, 0.5f, 0.25f)));
        // The old last anchor's outgoing handle is its incoming one mirrored through its position:
        // 2 * (2, 0, 0) - (1.5, 0.5, 0.25) = (2.5, -0.5, -0.25). The new anchor lies two units
        // further along Z, and its incoming handle has the same offset with the sign of z flipped:
        // (0.5, -0.5, 0.25) from (2, 0, 2).
        path.addNode();
        var (second, third) = (path.anchorPoints[1], path.anchorPoints[2]);
        Assert.Equal(new Vector3(2.5f, -0.5f, -0.25f), second.controlPoint1);
        Assert.Equal(new Vector3(2, 0, 2), third.position);
        Assert.Equal(new Vector3(2.5f, -0.5f, 2.25f), third.controlPoint0);
        Assert.Same(third, path.endAnchorPoint);

        // The second anchor is last again, so nothing leaves it and its outgoing handle goes back
        // to zero.
        path.removeNode();
        Assert.Equal(2, path.anchorPoints.Count);
        Assert.Same(second, path.endAnchorPoint);
        Assert.Equal(Vector3.Zero, second.controlPoint1);

        path.removeNode(); // two anchors are the least a path has
        Assert.Equal(2, path.anchorPoints.Count);
        Assert.Contains("[MotionPath::removeNode] A path needs at least two anchor points.", Logs.Warnings);
    }

    [Fact]
    public void A_copy_shares_the_anchors_and_moves_its_own_object()
    {
        var source = PathOn(new GameObject("source"), Straight(0f, 1f, 2f));
        source.duration = 2f;
        source.orientedToPath = true;
        source._pathName = "mine";
        source._returnOriginalPos = true;
        var flyer = new GameObject("flyer");
        var copy = flyer.AddComponent<MotionPath>();
        copy.copy(source);
        // The list itself is shared, not its contents duplicated, so editing either path edits
        // both; that is why addNode on the copy below raises the source's count from 3 to 4.
        Assert.Same(source.anchorPoints, copy.anchorPoints);
        Assert.Same(flyer.Transform, copy.owner);
        Assert.Equal((2f, true), (copy.duration, copy.orientedToPath));
        // The name and the return flag are not taken over: the copy keeps its own defaults.
        Assert.Equal(("PathName", false), (copy._pathName, copy._returnOriginalPos));
        Assert.Same(source.anchorPoints[1], copy.endAnchorPoint);
        copy.addNode();
        Assert.Equal(4, source.anchorPoints.Count);
    }

    [Fact]
    public void Drawing_samples_each_segment_from_its_start_to_its_end()
    {
        var path = PathOn(new GameObject("p"), Straight(0f, 1f, 3f));
        path.drawPath = true;
        path.play(1f);
        // Read straight after play, with no time advanced, so the samples have to be ready when
        // play returns. Two segments give about 100 points each.
        var points = path.drawnPoints;
        Assert.InRange(points.Count, 200, 202);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.All(points, p => Assert.InRange(p.X, -0.001f, 3.001f));
        Assert.True(points[^1].X > 2.95f);
    }
}
