using Engine;
using Engine.Storage;
using VelmoLib;
using VelmoLib.Utility;

/// <summary>
/// Runs designer-configured jobs at chosen moments of the player's career: once when a level or a play
/// time is reached, or every few levels. When a screen announces its context ("ON_JOB_SCENE_CHANGE"),
/// the jobs of that context whose condition holds are queued and run one after another; each job's action
/// gets a callback that starts the next. Completion is remembered in the key-value store under
/// "TimeBasedAction_" + the job's key, so one-time jobs never run twice and level jobs once per level.
/// </summary>
public partial class TimeBasedActionManager : Behaviour
{
    public const string TAG = "TimeBasedAction_";

    public enum JobScene
    {
        MENU = 0,
        INGAME = 1,
        ENDGAME = 2,
    }

    /// <summary>Jobs whose condition held and that have not run yet.</summary>
    public Queue<Job> pendingJobs = new();

    /// <summary>The saved progress (level, first play time).</summary>
    public DataSO? dataSo;

    /// <summary>Every configured job (scene data).</summary>
    public List<Job> jobs = new();

    /// <summary>Where the marks are kept; the data folder's store unless a test or tool sets another.</summary>
    public KeyValueStore? store;

    private KeyValueStore marks => store ?? KeyValueStore.Default;

    protected override void OnEnable()
    {
        this.addListener(Events.ON_JOB_SCENE_CHANGE, checkJobs);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.ON_JOB_SCENE_CHANGE, checkJobs);
    }

    public void checkJobs(object sender, Event<JobScene> e)
    {
        JobScene context = e.data;
        foreach (Job job in jobs)
        {
            if (job.jobScene != context)
                continue;
            Condition c = job.condition;
            bool queue = c.conditionType switch
            {
                Condition.Type.ONE_TIME when c.oneTimeCondition == Condition.OneTimeConditions.MIN_LEVEL =>
                    checkMinLevelForOneTime(job) && checkInternetCondition(job),
                Condition.Type.ONE_TIME when c.oneTimeCondition == Condition.OneTimeConditions.PLAY_TIME =>
                    checkPlayTimeOneTime(job) && checkInternetCondition(job),
                Condition.Type.FREQUENCY when c.frequencyCondition == Condition.FrequencyConditions.LEVEL_BASED =>
                    checkIntervalCondition(job) && checkInternetCondition(job),
                Condition.Type.NONE => c.frequencyCondition == Condition.FrequencyConditions.LEVEL_BASED,
                _ => false,
            };
            if (queue)
                AddJob(job);
        }
        CheckPendingJobs();
    }

    public void AddJob(Job job)
    {
        if (!pendingJobs.Contains(job))
            pendingJobs.Enqueue(job);
    }

    public void CheckPendingJobs()
    {
        if (pendingJobs.Count == 0)
            return;
        Job job = pendingJobs.Dequeue();
        Condition c = job.condition;
        if (c.conditionType == Condition.Type.FREQUENCY && c.frequencyCondition == Condition.FrequencyConditions.LEVEL_BASED)
            marks.SetInt(job.GetKey(), level);
        else if (c.conditionType == Condition.Type.ONE_TIME
                 && c.oneTimeCondition is Condition.OneTimeConditions.MIN_LEVEL or Condition.OneTimeConditions.PLAY_TIME)
            marks.SetInt(job.GetKey(), 1);

        if (job.onJobComplete is { hasListeners: true } action)
            action.Invoke(CheckPendingJobs);
    }

    public bool checkMinLevelForOneTime(Job job) => !checkOneTimeCompleted(job.GetKey()) && level >= job.minLevel;

    public bool checkPlayTimeOneTime(Job job) =>
        !checkOneTimeCompleted(job.GetKey()) && job.minPlayTime <= Utils.getMinutesFrom(dataSo?.initialPlayTime ?? 0);

    public bool checkIntervalCondition(Job job)
    {
        int current = level;
        int difference = current - job.minLevel;
        bool onCycle = job.levelInterval == 0 ? difference == 0 : difference % job.levelInterval == 0;
        return onCycle
               && !checkInvervalCompletedOnThatLevel(job.GetKey(), current)
               && (job.maxLevel == 0 || current < job.maxLevel)
               && !hasSameGroup(job.groupId);
    }

    public bool checkInternetCondition(Job job) =>
        !job.connectionNeeds || Connectivity.InternetReachability != NetworkReachability.NotReachable;

    public bool checkMaxLevelCondition(Job job) => level < job.maxLevel;

    public bool checkOneTimeCompleted(string key) => marks.GetInt(key) == 1;

    public bool checkInvervalCompletedOnThatLevel(string key, int level) => marks.GetInt(key) == level;

    public bool hasSameGroup(int groupId)
    {
        if (groupId == 0)
            return false;
        foreach (Job queued in pendingJobs)
        {
            if (queued.groupId == groupId)
                return true;
        }
        return false;
    }

    private int level => dataSo?.level ?? 0;
}
