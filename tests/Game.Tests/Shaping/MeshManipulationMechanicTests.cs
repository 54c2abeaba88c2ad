using System.Numerics;
using Engine;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Shaping;

/// <summary>The shaping mechanic over the real game scene: the rack, picking and moving tools, progress and rating.</summary>
public class MeshManipulationMechanicTests : ShapingSceneTest
{
    [Fact]
    public void The_rack_slides_in_from_the_left_when_the_mechanic_starts()
    {
        // Plain Boot is used because BootShaping would return only after the slide this test
        // watches.
        Boot();
        var mechanic = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        Assert.False(mechanic._toolsParent.GameObject.ActiveSelf);
        Frames(1);
        Assert.True(mechanic._toolsParent.GameObject.ActiveSelf);
        Assert.InRange(mechanic._toolsParent.Position.X, MeshManipulationMechanic.RackStart.X, -2.8f);
        Seconds(0.5f);
        Assert.InRange(mechanic._toolsParent.Position.X, -2.9f, -0.1f);
        // With the first frame and the half second before it, this makes a little over 1.05 s,
        // enough for the slide to end exactly at zero.
        Seconds(0.55f);
        Assert.Equal(Vector3.Zero, mechanic._toolsParent.Position);
        Assert.Equal(3, mechanic._manipulators.Count);
        Assert.All(mechanic._manipulators, m => Assert.Equal(ManipulatorState.INACTIVE, m.state));
    }

    /// <summary>The point of the jelly's top straight under a world point (x, z), where the jelly is drawn.</summary>
    private Vector3 JellyTopAt(float x, float z) =>
        JellyAim.below(Game.set.elasticMesh, new Vector3(x, 0f, z)) ?? throw new InvalidOperationException($"no jelly under ({x}, {z})");

    /// <summary>
    /// Whether the jelly is pressed deepest at a world point: the vertex nearest to it is dented at least
    /// nine tenths as deep as the deepest vertex (a tool's dent is flat at its middle, so the deepest vertex
    /// alone does not say where the middle is).
    /// </summary>
    private void AssertDentedAt(Vector3 world, string what)
    {
        var jelly = Game.set.jelly.Transform;
        float deepest = Vertices.Max(v => v.customOffset.Length());
        Assert.True(deepest > 1e-3f, "the jelly has no dent");
        var nearest = Vertices.MinBy(v => Vector3.DistanceSquared(jelly.TransformPoint(v.currentPosition), world))!;
        float here = nearest.customOffset.Length();
        Assert.True(here >= deepest * 0.9f, $"{what}: the dent at {world} is {here}, the deepest {deepest}");
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The finger goes down on one drawn point of the jelly and slides to another: the tool's contact point
    /// is under the finger, and the dent lands there in the same frame as the tool moves.
    /// </summary>
    [Theory]
    [InlineData("round_press", 0f, 0f, 0.45f, 0.3f)]
    [InlineData("roller", -0.4f, 0.2f, 0.3f, -0.35f)]
    [InlineData("silicone_gun", 0.5f, -0.3f, -0.5f, 0.4f)]
    public void The_tool_in_hand_presses_where_the_finger_points(string name, float x0, float z0, float x1, float z1)
    {
        BootShaping();
        var tool = PickTool(name);
        // both points as the untouched jelly shows them
        var first = JellyTopAt(x0, z0);
        var second = JellyTopAt(x1, z1);
        PressDown(ScreenPointOf(first));
        Seconds(0.2f);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        var contact = tool.contactPoint!.Value;
        Assert.True(Flat(contact, first) < 0.05f, $"contact {contact} for a finger on {first}");
        AssertDentedAt(contact, "pressed");

        Pointer.PointerMoveTo(ScreenPointOf(second));
        Frames(1);
        // the finger now points into the pressed jelly, whose surface lies a little lower than where it aims
        contact = tool.contactPoint!.Value;
        Assert.True(Flat(contact, second) < 0.12f, $"contact {contact} for a finger on {second}");
        AssertDentedAt(contact, "in the frame of the move");
        Release();
    }

    /// <summary>The jelly's own space differs from the world's: the dent still lands under the finger.</summary>
    [Theory]
    [InlineData(0.35f, 0f, 0.25f, 0f)]
    [InlineData(0f, 0f, 0f, 35f)]
    [InlineData(-0.3f, 0f, 0.2f, -50f)]
    public void A_moved_or_turned_jelly_is_dented_under_the_finger(float dx, float dy, float dz, float turn)
    {
        BootShaping();
        var jelly = Game.set.jelly.Transform;
        jelly.Position += new Vector3(dx, dy, dz);
        jelly.EulerAngles = new Vector3(0f, turn, 0f);
        Frames(2);
        var tool = PickTool("round_press");
        var at = JellyTopAt(dx + 0.3f, dz - 0.2f);
        PressDown(ScreenPointOf(at));
        Seconds(0.3f);
        Assert.Equal(ManipulatorState.MANIPULATING, tool.state);
        var contact = tool.contactPoint!.Value;
        Assert.True(Flat(contact, at) < 0.05f, $"contact {contact} for a finger on {at}");
        AssertDentedAt(contact, "moved jelly");
        // the fix went to the vertices under the tool, not to where the point would be in an unmoved jelly
        var fixedMost = Vertices.MaxBy(v => v.positionFixReceived)!;
        Assert.True(Flat(jelly.TransformPoint(fixedMost.currentPosition), at) < 0.3f);
        Release();
    }

    [Fact]
    public void A_press_on_the_jelly_with_no_tool_in_hand_takes_the_last_used_tool_or_the_first()
    {
        BootShaping();
        var top = ScreenPointOf(JellyTopAt(0f, 0f));
        // nothing used yet: the first tool of the rack
        PressDown(top);
        Assert.Same(Mechanic._manipulators[0], Mechanic.currentManipulator);
        // held on, it presses once it has settled
        Seconds(Manipulator.SelectSettleTime + 0.2f);
        Assert.Equal(ManipulatorState.MANIPULATING, Mechanic._manipulators[0].state);
        Assert.True(LargestDent() > 0.01f);
        Release();

        var roller = PickTool("roller");
        Mechanic.resetManipulators(); // the tools go back to the rack (as when the mechanic is left and comes back)
        Assert.Null(Mechanic.currentManipulator);
        PressDown(top);
        Assert.Same(roller, Mechanic.currentManipulator);
        Release();

        // a press beside the jelly with nothing in hand takes nothing
        Mechanic.resetManipulators();
        PressDown(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.27f));
        Assert.Null(Mechanic.currentManipulator);
        Release();
    }

    [Fact]
    public void Touching_another_tool_swaps_them()
    {
        BootShaping();
        var gun = PickTool("silicone_gun");
        var roller = Tool("roller");
        TapTool(roller);
        Assert.Same(roller, Mechanic.currentManipulator);
        Assert.Equal(ManipulatorState.INACTIVE, gun.state);
        Assert.Equal(gun.restingPosition, gun.Transform.LocalPosition);
        Assert.Equal(ManipulatorState.ANIMATING, roller.state);
        Assert.False(roller._collider!.Enabled);

        // the new one ignores the finger for half a second
        PressDown();
        Seconds(0.4f);
        Assert.Equal(ManipulatorState.ANIMATING, roller.state);
        Seconds(0.15f);
        Assert.Equal(ManipulatorState.MANIPULATING, roller.state);
        Assert.Equal(ShapingBuilder.heldPlace.Y, roller.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Skip values 0 and 1 both mean a step of 1, so every vertex is read; 4 reads vertices 0, 4, 8
    /// and so on.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void Progress_samples_every_nth_vertex(int skip, int step)
    {
        BootShaping();
        Mechanic._skipVertices = skip;
        var v = Vertices;
        // every 4th vertex fully worked, the rest untouched
        for (int i = 0; i < v.Length; i++) v[i].positionFixReceived = i % 4 == 0 ? 100f : 0f;
        // Rounds up, because index 0 is always sampled: 10 vertices with a step of 4 give 3
        // samples, at 0, 4 and 8.
        int sampled = (v.Length + step - 1) / step;
        float expected = Enumerable.Range(0, sampled).Select(k => v[k * step].fixRatio()).Average();
        Assert.Equal(expected, Mechanic.fixProgress(), 4);
        // The worked vertices sit on multiples of 4, so a step of 4 sees only those and reports 1,
        // while a step of 1 sees a quarter of them worked and reports about 0.25.
        Assert.Equal(step == 4 ? 1f : 0.25f, Mechanic.fixProgress(), 2);
    }

    /// <summary>
    /// Progress stops at the cap of 0.999, so a threshold of 0.9 is reached and one of 0.9995 never
    /// is, however much the jelly is worked.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1)]
    [InlineData(0.9995f, 0)]
    public void A_fully_worked_jelly_reports_0_999_and_is_ready_once_per_activation(float threshold, int readyEvents)
    {
        BootShaping();
        Mechanic._showNextButtonRatio = threshold;
        PickTool("round_press");
        foreach (var v in Vertices) v.positionFixReceived = 250f;
        Progress.Clear();
        Frames(10);
        Assert.Equal(10, Progress.Count); // sent every frame a tool is held
        Assert.All(Progress, p => Assert.Equal(MeshManipulationMechanic.ProgressCap, p));
        Assert.Equal(readyEvents, ReadyEvents);
        Assert.Equal(readyEvents == 1, Mechanic.readyToComplete);

        // a new activation may announce again
        Mechanic.setActive(false);
        Mechanic.setActive(true);
        Assert.False(Mechanic.readyToComplete);
        Seconds(MeshManipulationMechanic.RackSlideTime + 0.05f);
        TapTool(Tool("silicone_gun"));
        Frames(2);
        // The vertices keep their fix through the switch off and on, so holding a tool again is
        // enough for a second announcement.
        Assert.Equal(readyEvents * 2, ReadyEvents);
    }

    [Fact]
    public void No_progress_is_sent_until_a_tool_is_held()
    {
        BootShaping();
        Progress.Clear();
        Frames(30);
        Assert.Empty(Progress);
        PickTool("roller");
        Assert.NotEmpty(Progress);
    }

    [Fact]
    public void Return_finishes_the_shaping_at_once()
    {
        BootShaping();
        // No tool is picked first: the key alone must fill the vertices, send the progress and
        // announce readiness.
        Pointer.Tap(Key.Return);
        Frames(1);
        Assert.All(Vertices, v => Assert.Equal(100f, v.positionFixReceived));
        Assert.Equal(MeshManipulationMechanic.ProgressCap, Progress[^1]);
        Assert.Equal(1, ReadyEvents);
        Assert.Equal(1f, Mechanic.calculateSuccessRatio(), 5);
        // the jelly springs to the target shape
        Seconds(2f);
        var jelly = Vertices;
        Assert.All(jelly.Where((_, i) => i % 97 == 0), v => Assert.True(Vector3.Distance(v.currentPosition, v.finalPosition) < 0.02f));
    }

    /// <summary>
    /// The rating falls in a straight line on both sides of 100, as 1 - |fix - 100| / 100. So 50
    /// and 150 both give 0.5, and 250 gives 1 - 1.5 = -0.5, as overworking is not cut off at zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(150f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(250f, -0.5f)]
    public void The_rating_counts_exactly_worked_vertices_best(float fix, float rating)
    {
        BootShaping();
        foreach (var v in Vertices) v.positionFixReceived = fix;
        Assert.Equal(rating, Mechanic.calculateSuccessRatio(), 4);
    }

    [Fact]
    public void Pressing_moves_the_jelly_towards_its_target()
    {
        BootShaping();
        var tool = PickTool("round_press");
        // Mean distance to the target over every seventh vertex, read afresh at each call.
        float Distance() => Vertices.Where((_, i) => i % 7 == 0).Average(v => Vector3.Distance(v.currentPosition, v.finalPosition));
        float before = Distance();
        PressDown();
        Seconds(2f);
        Release();
        // The jelly is springy, so it gets a second to settle before the distance is measured
        // again.
        Seconds(1f);
        Assert.True(Distance() < before * 0.97f, $"{before} -> {Distance()}");
        Assert.True(Progress[^1] > 0.02f, $"progress {Progress[^1]}");
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Leaving_the_mechanic_puts_every_tool_back_and_hides_the_rack()
    {
        BootShaping();
        var tool = PickTool("silicone_gun");
        PressDown();
        Seconds(0.3f);
        // Switched off in the middle of a press, with the pointer still down, so the tool, its
        // state and the dent must all be reset without a release.
        Mechanic.setActive(false);
        Assert.Null(Mechanic.currentManipulator);
        Assert.False(Mechanic._toolsParent.GameObject.ActiveSelf);
        Assert.All(Mechanic._manipulators, m => Assert.Equal(ManipulatorState.INACTIVE, m.state));
        Assert.Equal(tool.restingPosition, tool.Transform.LocalPosition);
        Assert.Equal(0f, LargestDent());
        // an inactive mechanic ignores the finger
        Release();
        TapTool(tool);
        Assert.Null(Mechanic.currentManipulator);
    }
}
