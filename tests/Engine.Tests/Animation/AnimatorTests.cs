/*
 * Exercises the Animator on a small "Toy" object with a child "Arm", using a controller built in
 * code with three states whose clips have easily computed values. Most tests call Controller, add
 * transitions or layers, pass it to Make, and then step time by hand with Advance so that each
 * pose is exact. The tests for switching off and for allocations use the frame loop of the test
 * base instead, because there the engine has to drive the component.
 */
using System.Numerics;
using Engine.Animation;
using TestSupport;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>Rise: y 0 to 1 in 1 s, looping. Grow: scale 1 to 3 in 1 s, once. Turn: the child "Arm" turns 0 to 180 degrees about y in 1 s.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController()
            .AddParameter("speedMultiplier", AnimatorParameterType.Float)
            .AddParameter("cycleOffset", AnimatorParameterType.Float)
            .AddParameter("Go", AnimatorParameterType.Trigger)
            .AddParameter("Big", AnimatorParameterType.Bool)
            .AddParameter("Power", AnimatorParameterType.Float)
            .AddParameter("Count", AnimatorParameterType.Int);
        // Index 0 is speedMultiplier, the first parameter added. Rise takes its speed from it, so
        // 1 lets the clip run at its own rate in tests that do not set it.
        c.Parameters[0].DefaultFloat = 1f;
        // The order of the states matters: a new animator starts in Rise, the first one, and the
        // cross-fade test reaches Grow as States[1].
        var layer = c.BaseLayer;
        var rise = layer.AddState("Rise", new AnimationClip("rise", looping: true).Add(AnimatedProperty.PositionY, Curve.Linear(0, 0, 1, 1)));
        rise.SpeedParameter = "speedMultiplier";
        rise.CycleOffsetParameter = "cycleOffset";
        layer.AddState("Grow", new AnimationClip("grow").AddVector(AnimatedProperty.ScaleX, (0f, Vector3.One), (1f, new Vector3(3f))));
        layer.AddState("Turn", new AnimationClip("turn").Add(AnimatedProperty.RotationY, Curve.Linear(0, 0, 1, 180), "Arm"));
        return c;
    }

    private static Animator Make(AnimatorController c)
    {
        // The child must be called "Arm", the path that the Turn clip uses for its rotation
        // channel.
        var go = new GameObject("Toy");
        new GameObject("Arm").Transform.SetParent(go.Transform);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.25f, 0.25f)] // looping: wraps
    [InlineData(2.5f, 0.5f)]
    public void A_looping_state_drives_its_channel_from_its_clip(float seconds, float y)
    {
        var a = Make(Controller());
        a.Advance(seconds);
        Assert.Equal(y, a.Transform.LocalPosition.Y, 3);
        Assert.Equal("Rise", a.GetCurrentStateInfo(0).Name);
        // The normalized time keeps counting past the loop while the pose wraps: after 2.5 s it
        // reads 2.5, though y is 0.5.
        Assert.Equal(seconds, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_frame_and_a_child_channel_turns_cleanly()
    {
        var a = Make(Controller());
        a.Play("Grow", 0, 0f);
        // Half of the 1 s clip gives 1 + 0.5 * (3 - 1) = 2. The next 5 s go far beyond its end,
        // where the scale has to stay at 3.
        a.Advance(0.5f);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        a.Advance(5f);
        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);
        a.Play("Turn");
        var arm = a.Transform.Find("Arm")!;
        for (int i = 0; i < 10; i++)
        {
            a.Advance(0.1f);
            var e = arm.LocalEulerAngles;
            // Each step of 0.1 s adds 18 degrees, up to 180 at the last. Rotations are compared as
            // quaternions because Euler angles can describe the same turn in several ways. The
            // absolute value is needed because q and -q are the same rotation, and a dot product
            // above 0.9999 allows an error of about 1.6 degrees.
            var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i + 1) * 18f * Mathf.Deg2Rad);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.9999f, $"step {i}: {e}");
        }
    }

    [Fact]
    public void Speed_comes_from_the_state_the_animator_and_a_parameter_and_the_cycle_offset_from_a_parameter()
    {
        var a = Make(Controller());
        a.SetFloat("speedMultiplier", 0.5f);
        a.Speed = 0.5f;
        // The speeds multiply: 1 s * 0.5 from the parameter * 0.5 from the animator moves the clip
        // 0.25 s.
        a.Advance(1f);
        Assert.Equal(0.25f, a.Transform.LocalPosition.Y, 3);
        a.SetFloat("cycleOffset", 0.5f);
        // Advancing by zero applies the pose again without passing time, so the offset alone moves
        // y from 0.25 to 0.75.
        a.Advance(0f);
        Assert.Equal(0.75f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_trigger_lets_one_transition_through_and_is_used_up()
    {
        var c = Controller();
        // The two transitions form a circle on the same trigger. If the trigger stayed set after
        // the first one, the last Advance would lead back to Rise.
        c.BaseLayer.AddTransition("Rise", "Grow", new AnimatorCondition("Go", AnimatorConditionMode.If));
        c.BaseLayer.AddTransition("Grow", "Rise", new AnimatorCondition("Go", AnimatorConditionMode.If));
        var a = Make(c);
        a.Advance(0.1f);
        a.SetTrigger("Go");
        Assert.True(a.GetBool("Go"));
        a.Advance(0.1f);
        Assert.Equal("Grow", a.GetCurrentStateInfo(0).Name);
        Assert.False(a.GetBool("Go"));
        a.Advance(0.1f);
        Assert.Equal("Grow", a.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The second row pins the boundary: Greater is strict, so a value equal to the threshold does
    /// not pass.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.7f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void Float_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var c = Controller();
        c.BaseLayer.AddTransition("Rise", "Grow", new AnimatorCondition("Power", mode, threshold));
        var a = Make(c);
        a.SetFloat("Power", value);
        a.Advance(0.1f);
        Assert.Equal(taken ? "Grow" : "Rise", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Exit_times_wait_and_a_transition_from_any_state_needs_its_condition()
    {
        var c = Controller();
        c.BaseLayer.AddTransition("Rise", "Turn").ExitTime = 0.5f; // no condition: exit time only
        c.BaseLayer.AddTransition(null, "Grow", new AnimatorCondition("Big", AnimatorConditionMode.If));
        var a = Make(c);
        // Rise lasts 1 s, so 0.4 s is short of the exit time of 0.5, and the next 0.2 s pass it at
        // 0.6.
        a.Advance(0.4f);
        Assert.Equal("Rise", a.GetCurrentStateInfo(0).Name);
        a.Advance(0.2f);
        Assert.Equal("Turn", a.GetCurrentStateInfo(0).Name);
        a.SetBool("Big", true);
        a.Advance(0.1f);
        Assert.Equal("Grow", a.GetCurrentStateInfo(0).Name);
        // from any state means from any other: it does not restart its own target
        a.Advance(0.5f);
        // Were the transition taken again while Big stays true, Grow would start over and not
        // reach 0.5. The 0.1 s step that entered Grow does not count towards its time.
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_and_then_plays_the_new_one()
    {
        var c = Controller();
        // Grow normally drives only the scale. This constant channel makes both states drive y, so
        // that there is something to blend.
        c.BaseLayer.States[1].Clip!.Add(AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 4f));
        var a = Make(c);
        a.Advance(0.5f); // Rise at y = 0.5
        a.CrossFade("Grow", 0.5f, 0, 0f); // half of Rise's 1 s
        Assert.True(a.IsInTransition(0));
        a.Advance(0.25f); // half way: Rise at 0.75, Grow at 4
        // 0.25 s of a 0.5 s fade gives each state half the weight: (0.75 + 4) / 2 = 2.375. Rise
        // keeps moving during the fade, hence 0.75 and not 0.5.
        Assert.Equal((0.75f + 4f) / 2f, a.Transform.LocalPosition.Y, 3);
        // The fade has now run for 0.55 s, just past its 0.5 s.
        a.Advance(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Grow", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(4f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_later_layer_overrides_by_its_weight_only_what_it_drives()
    {
        var c = Controller();
        var top = new AnimatorLayer("Top") { Weight = 0.5f };
        top.AddState("High", new AnimationClip("high").Add(AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 10f)));
        c.Layers.Add(top);
        var a = Make(c);
        // Play applies the pose of all layers at once, so no Advance is needed before the checks.
        a.Play("Grow", 0, 0.5f);
        Assert.Equal(5f, a.Transform.LocalPosition.Y, 3); // untouched by the base's Grow: 0 under, half of 10
        // High has no scale channel, so Grow's scale at half time comes through in full despite
        // the layer above it.
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.Equal(2, a.LayerCount);
    }

    [Fact]
    public void Switched_off_it_holds_its_pose_and_play_still_poses_at_once()
    {
        var a = Make(Controller());
        // Goes through the frame loop and not Advance, since it is the loop that has to respect
        // Enabled.
        Seconds(0.25f);
        float y = a.Transform.LocalPosition.Y;
        Assert.True(y > 0.2f);
        a.Enabled = false;
        Seconds(0.5f);
        // Compared without a tolerance, because a disabled animator must not move the position at
        // all.
        Assert.Equal(y, a.Transform.LocalPosition.Y);
        a.Play("Grow", 0, 0.5f);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_are_warned_about_and_change_nothing()
    {
        var a = Make(Controller());
        a.SetFloat("Nope", 1f);
        a.SetBool("Power", true);
        a.SetInteger("Count", 3);
        // Setting an Int through SetFloat is accepted and cuts off the fraction: 2.7 replaces the
        // 3 with 2. Setting the Float "Power" as a Bool is refused, so it stays 0.
        a.SetFloat("Count", 2.7f);
        Assert.Equal(0f, a.GetFloat("Power"));
        Assert.Equal(2, a.GetInteger("Count"));
        Assert.Contains(Logs.Warnings, w => w.Contains("'Nope' does not exist"));
        Assert.Contains(Logs.Warnings, w => w.Contains("'Power' is a Float, not a Bool"));
        a.Play("Missing");
        Assert.Contains(Logs.Warnings, w => w.StartsWith("[Animator::Play]"));
    }

    [Fact]
    public void Names_hash_the_same_every_time_and_apart_from_each_other()
    {
        Assert.Equal(Animator.StringToHash("Rise"), Animator.StringToHash("Rise"));
        // Names differ by case, so a state must be looked up exactly as it was added.
        Assert.NotEqual(Animator.StringToHash("Rise"), Animator.StringToHash("rise"));
        Assert.True(Make(Controller()).GetCurrentStateInfo(0).IsName("Rise"));
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        var c = Controller();
        c.BaseLayer.AddTransition("Rise", "Turn").ExitTime = 1f;
        c.BaseLayer.AddTransition("Turn", "Rise").ExitTime = 1f;
        // The circle of transitions keeps the animator changing states, and the duration makes the
        // change from Rise to Turn a blend, so the measurement is not limited to a single steady
        // clip.
        c.BaseLayer.Transitions[0].Duration = 0.3f;
        Make(c);
        Seconds(0.5f);
        // The 30 warm-up frames come before the four measured batches, so that one-time
        // allocations are not counted.
        Assert.Equal(0, Allocations.PerBatch(() => Frames(1), framesPerBatch: 30, batches: 4, warmUpFrames: 30));
    }
}
