/*
 * Runs the shaping mechanic inside the booted game scene and checks it through its own fields, the
 * vertices of the jelly and the events it sends. Most tests begin with BootShaping, which waits
 * for the jelly to land and the rack to slide in, then hold a tool with PickTool, which returns
 * once the tool is IDLE. The scripted pointer supplies the input, and nothing in the scene
 * advances until Frames or Seconds steps it. The inherited Progress list and ReadyEvents counter
 * gather what the mechanic announces, so tests clear Progress before counting.
 */
using System.Numerics;
using Engine;
using VelmoLib;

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

    [Fact]
    public void Dragging_anywhere_moves_the_held_tool_by_the_fingers_movement()
    {
        BootShaping();
        var tool = PickTool("round_press");
        Vector3 start = tool.Transform.Position;
        // a press on an empty spot (the sky between the interface and the jelly) keeps the tool
        var empty = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.27f);
        // The point must miss the interface, or the press would be taken there and the test would
        // prove nothing about dragging.
        Assert.Null(Engine.UI.UISystem.Raycast(empty));
        PressDown(empty);
        Assert.Same(tool, Mechanic.currentManipulator);
        Assert.Equal(start, tool.Transform.Position);

        // 100 px right and 50 px up
        Pointer.PointerMoveTo(empty + new Vector2(100f, -50f));
        Frames(1);
        // World units per pixel come from the screen width for both axes, so a drag across the
        // full width moves the tool by _moveSpeed. Pointer y grows downwards, which is why -50 px
        // becomes +50 units of this size along Z, while the height Y stays fixed.
        float unit = Mechanic._moveSpeed / Screen.Width;
        var expected = start + new Vector3(100f * unit, 0f, 50f * unit);
        Assert.Equal(expected.X, Mechanic.wantedPosition.X, 4);
        Assert.Equal(expected.Z, Mechanic.wantedPosition.Z, 4);
        Assert.Equal(start.Y, Mechanic.wantedPosition.Y, 4);
        // it follows with a lag, and gets there
        Frames(1);
        Assert.InRange(tool.Transform.Position.X, start.X + 1e-3f, expected.X - 1e-3f);
        Seconds(0.5f);
        Assert.Equal(expected.X, tool.Transform.Position.X, 3);
        Assert.Equal(expected.Z, tool.Transform.Position.Z, 3);

        // a new press far away does not make the tool jump to the finger
        Release();
        // The new press lands far left of the last one. Only movement after a press counts, so the
        // tool must stay at the place it had reached.
        PressDown(new Vector2(20f, Screen.Height * 0.3f));
        Frames(5);
        Assert.Equal(expected.X, tool.Transform.Position.X, 3);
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
