/*
 * Checks how a TransitionAgent covers the screen, fills its loading bar and uncovers again,
 * together with the stepping of FakeLoading and the base SceneTransition. The constructor makes
 * the agent without a SceneManager, so the tests take the manager's part: they call transitionIn
 * and transitionOut themselves and dispatch the progress events. The bar has two sources, fake
 * progress that grows with the frames and real progress that comes by event, and it moves to a
 * real value only when that is ahead.
 */
using Engine;
using Engine.UI;
using VelmoLib;

namespace VelmoLib.Tests.SceneLoading;

public class TransitionTests : SceneTestRig
{
    public TransitionTests() => MakeAgent();

    /// <summary>
    /// For tests that do not read the payload back; where the agent's change to it matters, the
    /// test builds the event itself and keeps it.
    /// </summary>
    private void SendProgress(float p) => Dispatcher.instance!.dispatch(this, SceneManager.SCENE_LOADING_PROGRESS, p, false);

    [Fact]
    public void The_agent_starts_with_everything_hidden()
    {
        // No frame has been run since the agent's root was activated, so the hiding belongs to
        // activation.
        Assert.False(Shown(Cover));
        Assert.False(Shown(Bar));
        Assert.False(Shown(BarBackground));
    }

    [Fact]
    public void The_default_transition_covers_within_the_call_and_the_fake_progress_fills_the_bar_frame_by_frame()
    {
        bool covered = false;
        Agent.transitionIn(DefaultTransition.defaultTransition, () => covered = true);
        Assert.True(covered);
        Assert.Equal(1f, Cover.Alpha);
        Assert.True(Shown(Bar) && Shown(BarBackground) && Shown(BarText));
        Assert.Equal(0f, Bar.FillAmount);

        Frames(4);
        // Fake steps are 0.1 to 0.15 while the ratio is at most 0.5, so four frames give 0.4 to
        // 0.6, and a fifth brings even the smallest steps to 0.5.
        Assert.InRange(Bar.FillAmount, 0.4f, 0.6f);
        Frames(1);
        Assert.True(Bar.FillAmount >= 0.5f);
        float last = Bar.FillAmount;
        // From 0.5 to 1 takes at most about 50 steps of 0.01 or more. Above 0.8 a step may wait a
        // few frames, and 200 frames leave room for that.
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            Assert.True(Bar.FillAmount >= last, "the bar never goes back");
            last = Bar.FillAmount;
        }
        Assert.Equal(1f, Bar.FillAmount); // capped
        Assert.Equal("100%", BarText.Value);
    }

    [Theory]
    [InlineData(0.85f, 1f)]   // from 0.8 on the load counts as done
    [InlineData(0.3f, 0.3f)]  // ahead of the fake progress: the bar jumps there
    public void Real_progress_ahead_of_the_bar_moves_it(float real, float expected)
    {
        Agent.transitionIn(DefaultTransition.defaultTransition, () => { });
        // No frame has run, so the fake progress is still at 0 and both values are ahead of it.
        var e = new Event<float>(SceneManager.SCENE_LOADING_PROGRESS.name, real);
        Dispatcher.instance!.dispatch(this, e, false);
        Assert.Equal(expected, Bar.FillAmount, 4);
        Assert.Equal(expected, e.data, 4); // later handlers see the changed payload
        // The line holds the value as it arrived, 0.85 and not the 1 it is turned into. The
        // invariant culture keeps the decimal point on every machine.
        Assert.Contains("[TransitionAgent::onSceneLoadingProgress] e.data: " + real.ToString(System.Globalization.CultureInfo.InvariantCulture), Logs.Infos);
    }

    [Fact]
    public void Real_progress_behind_the_fake_progress_leaves_the_bar_and_none_is_taken_without_a_bar()
    {
        Agent.transitionIn(DefaultTransition.defaultTransition, () => { });
        Frames(4);
        float before = Bar.FillAmount;
        // Four frames have brought the bar to 0.4 or more, so 0.2 is behind it.
        SendProgress(0.2f);
        Assert.Equal(before, Bar.FillAmount);

        Agent.transitionOut(DefaultTransition.defaultTransition, () => { });
        // The event sent above may have logged the same prefix, which would spoil the check for
        // its absence.
        Logs.Clear();
        SendProgress(0.5f);
        Assert.DoesNotContain(Logs.Infos, l => l.StartsWith("[TransitionAgent::onSceneLoadingProgress]"));
    }

    [Fact]
    public void The_fake_progress_jumps_up_to_one_half_then_creeps_and_waits_between_steps_after_0_8()
    {
        var fake = new FakeLoading();
        var steps = new List<float>();
        // Running past 1 shows that FakeLoading does not cap its ratio; the bar's limit of 1 is
        // applied outside it.
        while (fake.currentRatio < 1.2f)
        {
            float before = fake.currentRatio;
            steps.Add(fake.getFakePercentage() - before);
            // The ratio before the step picks the step size: from exactly 0.5 it still jumps to at
            // least 0.6, while from 0.61 it reaches 0.64 at most.
            if (before <= 0.5f) Assert.InRange(steps[^1], 0.1f, 0.15f);
            else Assert.InRange(steps[^1], 0.01f, 0.03f);
        }
        Assert.Contains(steps, s => s < 0.05f);

        Frames(1);
        fake.updateCurrentRatio(0.7f);
        Assert.True(fake.isReady());
        Assert.True(fake.isReady()); // no wait up to 0.8
        fake.updateCurrentRatio(0.9f);
        Assert.True(fake.isReady());
        // Being ready above 0.8 starts a wait of at most 0.05 s. Four frames at 60 a second last
        // about 0.067 s and outlast it.
        Assert.InRange(fake._waitForSec, 0.016f, 0.05f);
        Assert.False(fake.isReady()); // not within the same frame
        Frames(4);
        Assert.True(fake.isReady());
    }

    [Fact]
    public void A_timed_transition_fades_over_its_durations_and_waits_after_covering_in_game_time()
    {
        // The expected timeline is full cover at 0.5 s, then a wait of 0.5 s, so the callback
        // comes at about 1 s of game time.
        var transition = new DefaultTransition { transitionInDuration = 0.5f, transitionOutDuration = 0.25f, waitForSecAfterTransitionIn = 0.5f };
        float? coveredAt = null;
        Agent.transitionIn(transition, () => coveredAt = Time.GameTime);
        Assert.Equal(0f, Cover.Alpha, 3);
        Seconds(0.25f);
        Assert.InRange(Cover.Alpha, 0.2f, 0.99f);
        Assert.False(Shown(Bar)); // the bar comes once covered
        Seconds(0.3f);
        Assert.Equal(1f, Cover.Alpha, 3);
        Assert.True(Shown(Bar));
        // Full alpha is not yet "covered" for the caller: the callback is held back until the wait
        // is over.
        Assert.Null(coveredAt);
        Seconds(0.5f);
        Assert.NotNull(coveredAt);
        Assert.InRange(coveredAt!.Value, 0.95f, 1.1f);

        bool uncovered = false;
        Agent.transitionOut(transition, () => uncovered = true);
        // The bar goes at once, while the cover stays active until its fade of 0.25 s has ended.
        Assert.False(Shown(Bar));
        Assert.True(Shown(Cover));
        Seconds(0.3f);
        Assert.True(uncovered);
        Assert.False(Shown(Cover));
    }

    [Fact]
    public void The_base_transition_must_be_subclassed()
    {
        // Four different numbers, so that two arguments stored in each other's place would show.
        var t = new SceneTransition(1, 2, 3, 4);
        Assert.Equal((1f, 2f, 3f, 4f), (t.transitionInDuration, t.transitionOutDuration, t.waitForSecAfterTransitionIn, t.waitForSecAfterTransitionOut));
        var img = Cover;
        Assert.Equal("[SceneTransition::onTransitionIn] This method must be overrided by the subclass.", Assert.Throws<InvalidOperationException>(() => t.onTransitionIn(img, () => { })).Message);
        Assert.Equal("[SceneTransition::onTransitionOut] This method must be overrided by the subclass.", Assert.Throws<InvalidOperationException>(() => t.onTransitionOut(img, () => { })).Message);
        Assert.Equal("[SceneTransition::showLoadingBar] This method must be overrided by the subclass.", Assert.Throws<InvalidOperationException>(() => t.showLoadingBar).Message);
        // The agent lets the exception through to its caller and puts no default transition in its
        // place.
        Assert.Throws<InvalidOperationException>(() => Agent.transitionIn(t, () => { }));
    }
}
