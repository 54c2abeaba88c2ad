/*
 * Checks the helpers that the other scene tests rely on: Step, StepUntil and PressAtWorld. Time is
 * checked against the engine's frame counter, and presses against what a component inside the
 * scene reads from Input. That component, PointerLog, has to be added before the press it should
 * see. Failures are provoked on purpose and their messages read, because those messages are what a
 * failing script shows.
 */
using System.Numerics;
using Engine;
using GameScenes;

namespace Game.Tests.GameScenes;

/// <summary>The scripted player of the game-scene tests: waiting, steps, and presses where the player sees things.</summary>
public class GameSceneScriptTests : GameSceneTest
{
    /// <summary>Writes down what the pointer did each frame, with the ray through the pressed pixel.</summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<string> edges = new();
        public Ray downRay;
        public Vector2 upAt;
        public int heldFrames;

        /// <summary>
        /// Runs once a frame, so heldFrames counts frames. The held check stands apart from the
        /// down check so that the frame of the press counts too: a hold of 1 gives 1.
        /// </summary>
        protected override void Update()
        {
            if (Input.PointerDown)
            {
                edges.Add("down");
                downRay = Camera.Main!.ScreenPointToRay(Input.PointerPosition);
            }
            if (Input.PointerHeld) heldFrames++;
            if (Input.PointerUp)
            {
                edges.Add("up");
                upAt = Input.PointerPosition;
            }
        }
    }

    /// <summary>
    /// Drops the point onto the ray's line and measures the gap, which needs a direction of length
    /// 1. From the origin along (0, 0, 1), the point (3, 4, 10) lands on (0, 0, 10), 5 away.
    /// </summary>
    private static float DistanceFromRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        return Vector3.Distance(ray.Origin + along * ray.Direction, point);
    }

    [Fact]
    public void Step_until_runs_frames_until_the_condition_holds_and_returns_the_time_taken()
    {
        Boot();
        // The condition is checked before the first frame, so one that already holds costs no time
        // and no frame.
        Assert.Equal(0f, StepUntil(() => true, 1f));
        Assert.Equal(0, Time.FrameCount);
        int start = Time.FrameCount;
        // Twelve frames of 1/60 s make 0.2 s.
        float took = StepUntil(() => Time.FrameCount - start >= 12, 1f);
        Assert.Equal(12, Time.FrameCount - start);
        Assert.Equal(12 * Frame, took, 5);
    }

    [Fact]
    public void Step_until_fails_on_time_out_naming_the_step_and_what_it_waited_for()
    {
        Boot();
        // The jelly does not rise to 100, so all of 0.5 / (1/60) = 30 frames run. The message
        // quotes the condition's source text, so rewording the lambda changes what the assertions
        // below must look for.
        var e = Assert.ThrowsAny<Exception>(() =>
            Step("wait for the jelly to fly", () => StepUntil(() => Game.set.jelly.Transform.Position.Y > 100f, 0.5f)));
        Assert.Contains("step \"wait for the jelly to fly\" failed", e.Message);
        Assert.Contains("timed out after 0.5 s (30 frames)", e.Message);
        Assert.Contains("Game.set.jelly.Transform.Position.Y > 100f", e.Message);
        Assert.Equal(30, Time.FrameCount);
    }

    [Fact]
    public void A_failure_inside_a_step_keeps_its_message_behind_the_steps_name()
    {
        // The inner step wraps the failure and the outer one lets a wrapped failure pass, so only
        // the innermost name is in front.
        var e = Assert.ThrowsAny<Exception>(() => Step("outer", () => Step("inner", () => Assert.Equal(1, 2))));
        Assert.StartsWith("step \"inner\" failed: Assert.Equal() Failure", e.Message);
        Assert.IsAssignableFrom<Xunit.Sdk.XunitException>(e.InnerException);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void Pressing_a_world_point_presses_the_pixel_where_the_camera_shows_it(int holdFrames)
    {
        Boot();
        var log = new GameObject("pointer log").AddComponent<PointerLog>();
        Frames(1);
        var target = new Vector3(0.4f, 0.6f, -0.2f);
        PressAtWorld(target, holdFrames);
        Assert.Equal(new[] { "down", "up" }, log.edges);
        Assert.Equal(holdFrames, log.heldFrames);
        Assert.True(DistanceFromRay(log.downRay, target) < 1e-3f, $"the press is {DistanceFromRay(log.downRay, target)} away from {target}");
    }

    [Fact]
    public void A_drag_moves_the_finger_to_the_second_point_before_lifting_it()
    {
        Boot();
        var log = new GameObject("pointer log").AddComponent<PointerLog>();
        Frames(1);
        var to = new Vector3(-0.8f, 0.2f, 0.5f);
        PressAtWorld(new Vector3(0.5f, 0.5f, 0f), holdFrames: 3, dragTo: to, dragFrames: 6);
        Assert.Equal(new[] { "down", "up" }, log.edges);
        // Each of the six moves runs one frame with the finger down; the frame of the lift is not
        // a held one.
        Assert.Equal(3 + 6, log.heldFrames);
        // The last move goes the whole way (6/6), so the finger lifts at the second point's pixel.
        var ray = Camera.Main!.ScreenPointToRay(log.upAt);
        Assert.True(DistanceFromRay(ray, to) < 1e-3f);
    }

    [Fact]
    public void A_point_out_of_view_cannot_be_pressed()
    {
        Boot();
        // Goes from the target through the camera and five times that distance beyond: with the
        // camera at -4 and the target at 0 on one axis, the point is at -24.
        var behind = GameSetBuilder.cameraPosition + 5f * (GameSetBuilder.cameraPosition - GameSetBuilder.cameraTarget);
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => PressAtWorld(behind));
        Assert.Contains("is not in view of the main camera", e.Message);
        // The point is projected before the finger goes down, so a refused press leaves nothing
        // held for later frames.
        Assert.False(Pointer.PointerPressed);
    }
}
