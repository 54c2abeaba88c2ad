using System.Globalization;
using Engine;
using Engine.Platform;
using VelmoLib;

/// <summary>
/// Reports the level flow to the two analytics SDKs: a level's start and finish, and each mechanic's
/// (stage's) start and completion, as a progression event and as a named event with parameters, each
/// also written to the log. Levels are numbered in four digits ("0012"); a stage is the stored level
/// number, "_" and the mechanic's kind plus 1 ("0003_2").
/// </summary>
public class AnalyticsManager : Behaviour
{
    public DataSO? _data;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
        this.addListener(Events.GAME_MECHANIC_CHANGED, onMechanicChanged);
        this.addListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onMechanicChanged);
        this.removeListener(Events.GAME_MECHANIC_COMPLETE, onMechanicComplete);
    }

    /// <summary>A level number in four digits at least: 1 → "0001", 12345 → "12345".</summary>
    public static string levelNumber(int level) => level.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>"0003_2" for level 3 and <see cref="GameMechanics.PAINT_DROPPING"/>.</summary>
    public static string stage(int level, GameMechanics mechanic) =>
        levelNumber(level) + "_" + ((int)mechanic + 1).ToString(CultureInfo.InvariantCulture);

    private void onLevelLoaded(object sender, Event<int> e)
    {
        int number = e.data + 1;
        sendEvent("LevelStart" + levelNumber(number), "Level_start", ProgressionStatus.Start,
            new() { new("level_number", number) });
    }

    private void onLevelComplete(object sender, Event<int> e)
    {
        int number = e.data + 1;
        var levels = LevelManager.instance;
        float start = levels?.lastLevelStartTime ?? 0f;
        float time = MathF.Truncate(Time.GameTime) - start;
        float progress = levels?.calculateSuccessRatio() ?? 0f;
        sendEvent("LevelComplete" + levelNumber(number), "Level_finish", ProgressionStatus.Complete,
            new() { new("time", time), new("level_number", number), new("progress", progress) });
    }

    private void onMechanicChanged(object sender, Event<GameMechanics> e)
    {
        string s = stage(storedLevel(), e.data);
        sendEvent("StageStart" + s, "Stage_start", ProgressionStatus.Start, new() { new("stage", s) });
    }

    private void onMechanicComplete(object sender, Event<GameMechanics> e)
    {
        string s = stage(storedLevel(), e.data);
        sendEvent("StageComplete" + s, "Stage_complete", ProgressionStatus.Complete, new() { new("stage", s) });
    }

    private int storedLevel() => (_data ?? PersistenceSetup.dataSO).level;

    /// <summary>One report: the progression event, the named event with its parameters, the log lines, then the SDK sends its buffer.</summary>
    public void sendEvent(string progressionId, string eventName, ProgressionStatus status, List<KeyValuePair<string, object?>> parameters)
    {
        ProgressionAnalytics.AddProgressionEvent(status, progressionId);
        EventAnalytics.ReportEvent(eventName, parameters);
        Log.Info("[Analytics Event] Metrica: " + eventName);
        foreach (var (key, value) in parameters)
            Log.Info("    |-    [Analytics Data] " + key + ":" + Convert.ToString(value, CultureInfo.InvariantCulture));
        EventAnalytics.SendEventsBuffer();
    }
}
