/*
 * Checks a component that drives an `Animator` and remembers the last trigger, state, speed and
 * cycle offset it was given. The constructor builds a controller with two states that each move
 * the object along one axis, so playback can be read from the local position. xUnit makes a new
 * instance of the class for each test, so none inherits parameters or playback from another. Time
 * passes either in frames through `Seconds` or in one direct step through `Advance`.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using TestSupport;

namespace VelmoLib.Tests.Vfx;

public class AnimatorComponentTests : EngineTest
{
    private readonly AnimatorComponent _component;
    private readonly Animator _animator;

    /// <summary>Slide: x 0 to 2 in 1 s, looping, speed and cycle offset from their parameters. Hop: y 1 to 3 in 1 s.</summary>
    public AnimatorComponentTests()
    {
        var c = new AnimatorController()
            .AddParameter(AnimatorComponent.kSpeedMultiplier, AnimatorParameterType.Float)
            .AddParameter(AnimatorComponent.kCycleOffset, AnimatorParameterType.Float)
            .AddParameter("a", AnimatorParameterType.Trigger)
            .AddParameter("b", AnimatorParameterType.Trigger)
            .AddParameter("Happy", AnimatorParameterType.Bool)
            .AddParameter("Level", AnimatorParameterType.Int)
            .AddParameter("Weight", AnimatorParameterType.Float);
        // Index 0 is the speed multiplier because it was added first; a parameter inserted ahead
        // of it would receive this default instead. A multiplier of 0 would hold Slide still.
        c.Parameters[0].DefaultFloat = 1f;
        var slide = c.BaseLayer.AddState("Slide", new AnimationClip("slide", looping: true).Add(AnimatedProperty.PositionX, Curve.Linear(0, 0, 1, 2)));
        // Slide takes its speed and offset from the parameters the component writes. Hop is not
        // bound to them, so speed and offset tests have to play Slide.
        slide.SpeedParameter = AnimatorComponent.kSpeedMultiplier;
        slide.CycleOffsetParameter = AnimatorComponent.kCycleOffset;
        c.BaseLayer.AddState("Hop", new AnimationClip("hop").Add(AnimatedProperty.PositionY, Curve.Linear(0, 1, 1, 3)));
        var go = new GameObject("Toy");
        _animator = go.AddComponent<Animator>();
        _animator.Controller = c;
        _component = go.AddComponent<AnimatorComponent>();
        _component.animator = _animator;
    }

    [Fact]
    public void A_new_trigger_clears_the_previous_one_and_the_first_clears_nothing()
    {
        _animator.SetTrigger("a"); // set by someone else before the component's first trigger
        _component.setTrigger("b");
        Assert.True(_animator.GetBool("a"));
        Assert.True(_animator.GetBool("b"));
        // The component stored `b` as its last trigger, so it clears `b` now. The directly set `a`
        // survived the earlier call because no previous hash was stored at that point.
        _component.setTrigger("a");
        Assert.True(_animator.GetBool("a"));
        Assert.False(_animator.GetBool("b"));
        Assert.Equal(Animator.StringToHash("a"), _component._previousTriggerHash);
    }

    [Fact]
    public void Stop_rests_in_the_first_frame_of_the_state_and_resume_plays_on_from_there()
    {
        _component.playAnimation("Hop");
        Seconds(0.5f);
        // Hop rises from 1 to 3 in one second, so half a second gives 2.
        Assert.Equal(2f, _animator.Transform.LocalPosition.Y, 1);
        _component.stopAnimation();
        Assert.False(_animator.Enabled);
        // Stopping goes back to the start of the clip, where y is 1; merely disabling the animator
        // would have left it near 2.
        Assert.Equal(1f, _animator.Transform.LocalPosition.Y, 3);
        Seconds(0.5f);
        Assert.Equal(1f, _animator.Transform.LocalPosition.Y, 3);
        _component.resumeAnimation();
        Seconds(0.25f);
        Assert.Equal("Hop", _animator.GetCurrentStateInfo(0).Name);
        // A quarter of the way from 1 to 3 is 1.5. Going on from the moment of the stop would give
        // 2.5 at 0.75 s.
        Assert.Equal(1.5f, _animator.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Pause_and_the_components_own_switch_hold_the_animation()
    {
        Seconds(0.25f);
        _component.pauseAnimation();
        float x = _animator.Transform.LocalPosition.X;
        Seconds(0.25f);
        Assert.Equal(x, _animator.Transform.LocalPosition.X);
        _component.Enabled = true;
        _component.resumeAnimation();
        // Switching the component off and on carries over to the animator's own `Enabled` flag.
        _component.Enabled = false;
        Assert.False(_animator.Enabled);
        _component.Enabled = true;
        Assert.True(_animator.Enabled);
    }

    [Fact]
    public void Speed_and_cycle_offset_go_to_their_parameters()
    {
        _component.playAnimation("Slide");
        _component.changeSpeedMultiplier(2f);
        _component.changeOffset(0.25f);
        _animator.Advance(0.25f); // 0.5 of the clip plus 0.25 offset
        // The clip stands at 0.75, and three quarters of the way from 0 to 2 is 1.5.
        Assert.Equal(1.5f, _animator.Transform.LocalPosition.X, 3);
        Assert.Equal((2f, 0.25f), (_component._animationSpeed, _component._cycleOffset));
    }

    [Fact]
    public void Parameters_of_every_kind_are_set_and_an_inactive_object_is_logged_but_still_served()
    {
        _component.changeParameter("Weight", 0.5f);
        _component.changeParameter("Level", 3);
        _component.changeParameter("Happy", true);
        // The hash overload reaches the same parameter as the name does, so 0.75 replaces the 0.5
        // set before.
        _component.changeParameter(Animator.StringToHash("Weight"), 0.75f);
        _component.setBool("Happy", false);
        Assert.Equal((0.75f, 3, false), (_animator.GetFloat("Weight"), _animator.GetInteger("Level"), _animator.GetBool("Happy")));
        // Nothing is logged while the object is active, so the lines counted below come from the
        // inactive part alone.
        Assert.Empty(Logs.Infos);

        _component.GameObject.SetActive(false);
        _component.changeParameter("Level", 4);
        _component.changeSpeedMultiplier(0.5f);
        _component.changeOffset(0.1f);
        _component.resetAnimation();
        Assert.Equal(4, _animator.GetInteger("Level"));
        // One line for each of the four calls made while inactive; the changed Level shows that
        // the message does not stop the call.
        Assert.Equal(4, Logs.Infos.Count(l => l == "GameObject[Toy] activeInHierarchy == false"));
    }

    [Fact]
    public void A_blending_play_cross_fades_to_the_state()
    {
        _component.playAnimation("Slide");
        _animator.Advance(0.5f);
        _component.playBlendingAnimation("Hop", 0.5f, 0, 0f, 0.5f);
        Assert.True(_animator.IsInTransition(0));
        // The component stores the target's hash at once, while the animator is still blending.
        // The animator itself names Hop as its current state by the check 0.3 s later.
        Assert.Equal(Animator.StringToHash("Hop"), _component._currentAnimationHash);
        _animator.Advance(0.3f);
        Assert.Equal("Hop", _animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Without_an_animator_every_operation_warns_and_does_nothing()
    {
        var bare = new GameObject("bare").AddComponent<AnimatorComponent>();
        bare.playAnimation("Slide");
        bare.setTrigger("a");
        bare.stopAnimation();
        // The starting value -1 means that no trigger has been stored, so `setTrigger` must leave
        // without saving a hash when there is no animator.
        Assert.Equal(-1, bare._previousTriggerHash);
        Assert.Contains(Logs.Warnings, w => w == "[AnimatorComponent::playAnimation] bare has no animator.");
        Assert.Equal(Vector3.Zero, bare.Transform.LocalPosition);
    }
}
