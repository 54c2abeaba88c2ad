/*
 * Checks when TaskRepeater and TaskInterval run their actions, on simulated time that the tests
 * advance with Seconds, Frames or World.Step. The constructor makes the owner behaviour that hosts
 * the repeaters' polling, and the Repeater helper logs the game time of a run in _runs, so tests
 * can check both counts and gaps. A repeater polls by itself once activated, whereas a
 * TaskInterval must be asked through requestTaskExecution.
 */
using Engine;
using TestSupport;

namespace Game.Tests.Tasks;

public class RepeatingTaskTests : EngineTest
{
    private sealed class Owner : Behaviour
    {
    }

    private readonly Owner _owner;
    private readonly List<float> _runs = new();

    public RepeatingTaskTests()
    {
        _owner = new GameObject("owner").AddComponent<Owner>();
    }

    private TaskRepeater Repeater(float interval) => new(_owner, interval, () => _runs.Add(Time.GameTime));

    [Fact]
    public void Interval_zero_runs_at_every_poll_five_times_a_second()
    {
        TaskRepeater repeater = Repeater(0);
        repeater.activate();
        Seconds(2f);

        // Polls at 0, 0.2, … 1.8 s make ten runs; an eleventh counts if the poll at 2.0 s still
        // falls inside the stepped time.
        Assert.InRange(_runs.Count, 10, 11);
        Assert.Equal(0f, _runs[0]);
        // A poll can happen only on a frame, so a gap may exceed 0.2 s by one frame; 1e-4 absorbs
        // float rounding.
        foreach ((float a, float b) in _runs.Zip(_runs.Skip(1)))
            Assert.InRange(b - a, 0.2f - 1e-4f, 0.2f + Frame + 1e-4f);
    }

    [Fact]
    public void An_interval_of_one_second_runs_on_the_polling_grid_every_one_to_one_point_two_seconds()
    {
        TaskRepeater repeater = Repeater(1f);
        repeater.activate();
        Seconds(10f);

        // Gaps of 1.2 s fit eight times into 10 s and gaps of 1 s ten times, which gives the
        // bounds.
        Assert.InRange(_runs.Count, 8, 10);
        Assert.InRange(_runs[0], 1f, 1.2f + Frame);
        foreach ((float a, float b) in _runs.Zip(_runs.Skip(1)))
            Assert.InRange(b - a, 1f, 1.2f + Frame + 1e-4f);
    }

    [Fact]
    public void Time_counts_from_construction_so_an_overdue_action_runs_on_activate()
    {
        TaskRepeater repeater = Repeater(2f);
        Seconds(3f);
        Assert.Empty(_runs);

        repeater.activate();

        Assert.Single(_runs);
    }

    [Fact]
    public void Activate_twice_starts_one_routine_and_deactivate_stops_it()
    {
        TaskRepeater repeater = Repeater(0);
        repeater.deactivate(); // inactive: nothing happens
        repeater.activate();
        repeater.activate();
        Seconds(1f);
        int afterOneSecond = _runs.Count;
        Assert.InRange(afterOneSecond, 5, 6);

        repeater.deactivate();
        Seconds(1f);
        Assert.Equal(afterOneSecond, _runs.Count);

        repeater.Frequency = 0.5f;
        repeater.activate();
        Seconds(1f);
        // The second without polling made the action overdue, so it runs at once and again at 0.6
        // s, the first poll past 0.5 s: two runs, with a third allowed.
        Assert.InRange(_runs.Count - afterOneSecond, 2, 3);
    }

    [Fact]
    public void An_inactive_owner_hosts_no_polling()
    {
        TaskRepeater repeater = Repeater(0);
        repeater.activate();
        _owner.GameObject.SetActive(false);
        int before = _runs.Count;
        Seconds(1f);
        Assert.Equal(before, _runs.Count);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_the_repeater_goes_on()
    {
        int calls = 0;
        var repeater = new TaskRepeater(_owner, 0.5f, () =>
        {
            if (++calls == 1) throw new InvalidOperationException("boom");
        });
        Seconds(1f);
        repeater.activate(); // overdue: the first, throwing run happens at once

        Seconds(2f);

        Assert.True(repeater.isActive);
        // On the 0.2 s grid a 0.5 s interval becomes 0.6 s: runs at 0, 0.6, 1.2 and 1.8 s after
        // activation make four, counting the one that threw.
        Assert.InRange(calls, 4, 5);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[TaskRepeater::update]", StringComparison.Ordinal) && l.Contains("boom"));
    }

    [Fact]
    public void A_disabled_owner_stops_the_polling_until_it_is_activated_again()
    {
        TaskRepeater repeater = Repeater(0);
        repeater.activate();
        Seconds(0.5f);
        _owner.Enabled = false;
        Frames(1);
        int before = _runs.Count;

        Seconds(1f);

        Assert.Equal(before, _runs.Count);
        Assert.False(repeater.isActive);
        _owner.Enabled = true;
        repeater.activate();
        Seconds(1f);
        Assert.InRange(_runs.Count - before, 5, 6);
    }

    /// <summary>
    /// Elapsed time is clock + 1: at clock 1.5 that is 2.5, short of 3, while at clock 2 it is
    /// exactly 3 and the task runs.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(3f, 0f, false)]
    [InlineData(3f, 1.5f, false)]
    [InlineData(3f, 2f, true)]
    public void TaskInterval_counts_the_last_run_as_at_minus_one_second(float interval, float clock, bool runs)
    {
        int count = 0;
        var task = new TaskInterval(_owner, interval, () => count++);
        if (clock > 0)
            World.Step(clock);

        Assert.Equal(runs, task.requestTaskExecution());
        Assert.Equal(runs ? 1 : 0, count);
    }

    [Fact]
    public void TaskInterval_waits_its_interval_after_a_run()
    {
        int count = 0;
        var task = new TaskInterval(_owner, 0.5f, () => count++);
        World.Step(1f);
        Assert.True(task.requestTaskExecution());
        // Two steps of 0.25 add up to 0.5 without rounding, so the second request tests that the
        // limit itself is enough.
        World.Step(0.25f);
        Assert.False(task.requestTaskExecution());
        World.Step(0.25f);
        Assert.True(task.requestTaskExecution());
        Assert.Equal(2, count);
    }
}
