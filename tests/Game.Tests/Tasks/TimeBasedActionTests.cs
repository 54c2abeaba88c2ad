/*
 * Checks when the time-based action manager runs its jobs: by level, by play time, by group, by
 * connection and by scene. The constructor wires a manager to an in-memory level and a key-value
 * file in the test's data folder; each test then adds jobs, sets the level or clock and announces
 * a scene. The manager reacts to that event before the call returns, so tests assert straight
 * afterwards without running frames. Every job that runs is written to one shared record, which
 * grows through the test and is never cleared.
 */
using Engine;
using Engine.Storage;
using TestSupport;
using VelmoLib;
using VelmoLib.Utility;
using static TimeBasedActionManager;

namespace Game.Tests.Tasks;

public class TimeBasedActionTests : DataFolderTest
{
    /// <summary>
    /// An empty component whose only use is to send the scene event. Inside this class its name
    /// hides the engine's Screen.
    /// </summary>
    private sealed class Screen : Behaviour
    {
    }

    private readonly TimeBasedActionManager _manager;
    private readonly Screen _screen;
    private readonly DataSO _data = new() { level = 1 };
    /// <summary>
    /// Runs in order, each with the level current when the job ran, not when it was added.
    /// </summary>
    private readonly List<(string Key, int Level)> _ran = new();

    /// <summary>
    /// The object stays inactive until the data and store are assigned, so the manager is not
    /// activated without them.
    /// </summary>
    public TimeBasedActionTests()
    {
        var go = new GameObject("TimeBasedActionManager");
        go.SetActive(false);
        _manager = go.AddComponent<TimeBasedActionManager>();
        _manager.dataSo = _data;
        _manager.store = new KeyValueStore(Path.Combine(DataDir, KeyValueStore.FileName));
        go.SetActive(true);
        _screen = new GameObject("screen").AddComponent<Screen>();
    }

    /// <summary>
    /// The listener records the run, then calls next to hand the queue on. With continues false it
    /// never does, and the jobs behind it stay pending.
    /// </summary>
    private Job AddJob(string key, Condition.Type type, Condition.OneTimeConditions oneTime = Condition.OneTimeConditions.NONE,
        Condition.FrequencyConditions frequency = Condition.FrequencyConditions.NONE, bool continues = true, JobScene scene = JobScene.MENU)
    {
        var job = new Job
        {
            jobKey = key,
            jobScene = scene,
            condition = new Condition { conditionType = type, oneTimeCondition = oneTime, frequencyCondition = frequency },
        };
        job.onJobComplete.AddListener(next =>
        {
            _ran.Add((key, _data.level));
            if (continues)
                next();
        });
        _manager.jobs.Add(job);
        return job;
    }

    /// <summary>
    /// A maxLevel of 0 sets no upper limit. Otherwise the limit is exclusive: 1, 1, 4 runs on
    /// levels 1, 2 and 3.
    /// </summary>
    private Job LevelJob(string key, int minLevel, int interval, int maxLevel = 0, int group = 0)
    {
        Job job = AddJob(key, Condition.Type.FREQUENCY, frequency: Condition.FrequencyConditions.LEVEL_BASED);
        (job.minLevel, job.levelInterval, job.maxLevel, job.groupId) = (minLevel, interval, maxLevel, group);
        return job;
    }

    private void Announce(JobScene scene = JobScene.MENU) =>
        _screen.dispatchEvent(Events.ON_JOB_SCENE_CHANGE, scene, false);

    /// <summary>
    /// Returns every run recorded so far, so a job that ran twice on one level shows that level
    /// twice.
    /// </summary>
    private int[] LevelsRunOver(int from, int to, int announcementsPerLevel = 1)
    {
        for (int level = from; level <= to; level++)
        {
            _data.level = level;
            for (int i = 0; i < announcementsPerLevel; i++)
                Announce();
        }
        return _ran.Select(r => r.Level).ToArray();
    }

    /// <summary>
    /// From level 2 with interval 3, runs fall on 2, 5, 8, 11 and 14; the next, 17, lies past the
    /// last level played. A limit of 8 drops level 8 itself, and an interval of 0 leaves a single
    /// run on the minimum level.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, new[] { 2, 5, 8, 11, 14 })]
    [InlineData(2, 3, 8, new[] { 2, 5 })]
    [InlineData(4, 0, 0, new[] { 4 })]
    [InlineData(1, 1, 4, new[] { 1, 2, 3 })]
    public void Level_based_jobs_run_once_on_each_level_of_their_cycle(int minLevel, int interval, int maxLevel, int[] expected)
    {
        Job job = LevelJob("bonus", minLevel, interval, maxLevel);

        Assert.Equal(expected, LevelsRunOver(1, 15, announcementsPerLevel: 2));
        // A frequency job's mark is the level it last ran on, whereas a one-time job stores 1.
        Assert.Equal(expected[^1], _manager.store!.GetInt("TimeBasedAction_bonusFREQUENCYLEVEL_BASED"));
        Assert.Equal("TimeBasedAction_bonusFREQUENCYLEVEL_BASED", job.GetKey());
    }

    [Fact]
    public void A_one_time_level_job_runs_once_from_its_level_on_and_never_again()
    {
        Job job = AddJob("rate", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);
        job.minLevel = 3;

        Assert.Equal(new[] { 3 }, LevelsRunOver(1, 6));
        Assert.Equal("TimeBasedAction_rateONE_TIMEMIN_LEVEL", job.GetKey());
        // A second store opened on the same file shows that the mark reached the disk, not just
        // the manager's memory.
        Assert.Equal(1, new KeyValueStore(Path.Combine(DataDir, KeyValueStore.FileName)).GetInt(job.GetKey()));
    }

    [Fact]
    public void The_mark_is_stored_before_the_action_runs()
    {
        Job job = AddJob("rate", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);
        // Starts at -1 to tell a listener that never ran from one that found no mark.
        int seen = -1;
        job.onJobComplete.AddListener(_ => seen = _manager.store!.GetInt(job.GetKey()));
        Announce();
        Assert.Equal(1, seen);
    }

    [Theory]
    [InlineData(10, 5f, true)]
    [InlineData(10, 15f, false)]
    [InlineData(125, 5f, true)]  // 2 h 5 min: only the minutes count
    [InlineData(125, 60f, false)]
    public void A_play_time_job_counts_the_minutes_since_the_first_play(int minutesAgo, float minPlayTime, bool runs)
    {
        var now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);
        // The clock is pinned so the elapsed time is exact. The 125-minute case with a minimum of
        // 5 lands right on its limit, so the limit is inclusive.
        Utils.now = () => now;
        _data.initialPlayTime = now.AddMinutes(-minutesAgo).ToUnixTimeSeconds();
        Job job = AddJob("tip", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.PLAY_TIME);
        job.minPlayTime = minPlayTime;

        Announce();

        Assert.Equal(runs ? 1 : 0, _ran.Count);
    }

    /// <summary>
    /// All three are due at level 2. List order decides within group 4, and the third job keeps the
    /// default group 0, so it is not held back.
    /// </summary>
    [Fact]
    public void Of_two_level_jobs_in_one_group_only_the_first_is_queued()
    {
        LevelJob("first", 2, 1, group: 4);
        LevelJob("second", 2, 1, group: 4);
        LevelJob("ungrouped", 2, 1);
        _data.level = 2;

        Announce();

        Assert.Equal(new[] { "first", "ungrouped" }, _ran.Select(r => r.Key));
    }

    [Fact]
    public void A_job_that_needs_the_internet_waits_for_a_connection()
    {
        Job job = AddJob("share", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);
        job.connectionNeeds = true;

        Connectivity.Override = NetworkReachability.NotReachable;
        Announce();
        Assert.Empty(_ran);
        // Being skipped offline leaves no mark, so the job is still due once a connection, here
        // mobile data, is back.
        Assert.Equal(0, _manager.store!.GetInt(job.GetKey()));

        Connectivity.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        Announce();
        Assert.Single(_ran);
    }

    [Fact]
    public void An_action_that_never_continues_holds_the_queue_until_the_next_announcement()
    {
        AddJob("a", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL, continues: false);
        AddJob("b", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);
        AddJob("c", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);

        Announce();
        Assert.Equal(new[] { "a" }, _ran.Select(r => r.Key));
        Assert.Equal(new[] { "b", "c" }, _manager.pendingJobs.Select(j => j.jobKey));

        // The second announcement resumes with b and c, once each. The first job does not repeat
        // although it never continued, as its mark was stored before it ran.
        Announce();
        Assert.Equal(new[] { "a", "b", "c" }, _ran.Select(r => r.Key));
        Assert.Empty(_manager.pendingJobs);
    }

    [Fact]
    public void Only_jobs_of_the_announced_context_and_known_conditions_run()
    {
        AddJob("ingame", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL, scene: JobScene.INGAME);
        AddJob("days", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.AFTER_DAYS);
        AddJob("freqtime", Condition.Type.FREQUENCY, frequency: Condition.FrequencyConditions.PLAY_TIME);
        // This one runs although its condition type is NONE: its frequency condition alone makes
        // it due.
        AddJob("plain", Condition.Type.NONE, frequency: Condition.FrequencyConditions.LEVEL_BASED);
        AddJob("nothing", Condition.Type.NONE);

        Announce(JobScene.MENU);
        Assert.Equal(new[] { "plain" }, _ran.Select(r => r.Key));

        Announce(JobScene.INGAME);
        Assert.Equal(new[] { "plain", "ingame" }, _ran.Select(r => r.Key));
    }

    [Fact]
    public void A_disabled_manager_does_not_listen()
    {
        AddJob("rate", Condition.Type.ONE_TIME, oneTime: Condition.OneTimeConditions.MIN_LEVEL);
        // An announcement missed while disabled leaves the job unmarked, so a later one still runs
        // it.
        _manager.Enabled = false;
        Announce();
        Assert.Empty(_ran);
        _manager.Enabled = true;
        Announce();
        Assert.Single(_ran);
    }
}
