/*
 * Sends level and mechanic events to an AnalyticsManager and checks the reports it leaves in a
 * journal file of JSON lines in the test's data folder. An event normally yields two reports, a
 * progression report followed by a named event with parameters, and Journal parses the file back
 * into comparable tuples. The constructor builds the manager around a shared progress record,
 * whose level the tests set before sending mechanic events. Other tests cover repeated enabling,
 * earlier content, an unwritable file and parallel appends.
 */
using System.Text.Json;
using Engine;
using Engine.Platform;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Flow;

public class AnalyticsManagerTests : DataFolderTest
{
    private readonly AnalyticsManager _analytics;
    private readonly DataSO _data = new();

    /// <summary>
    /// The object stays inactive until the record is assigned, so the manager already has its data
    /// when it becomes active.
    /// </summary>
    public AnalyticsManagerTests()
    {
        var go = new GameObject("Analytics");
        go.SetActive(false);
        _analytics = go.AddComponent<AnalyticsManager>();
        _analytics._data = _data;
        go.SetActive(true);
    }

    private void Send<T>(EventKey<T> key, T payload) => _analytics.dispatchEvent(key, payload);

    private string JournalPath => Path.Combine(DataDir, AnalyticsJournal.FileName);

    /// <summary>The journal's reports as (sdk, id or name, status or the parameters as "key=value" in order).</summary>
    private List<(string sdk, string what, string detail)> Journal()
    {
        // Rereads the whole file on each call and throws if there is none, so a test that expects
        // no reports checks for the file instead.
        var reports = new List<(string, string, string)>();
        foreach (var line in File.ReadAllLines(JournalPath))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            string sdk = root.GetProperty("sdk").GetString()!;
            // The two kinds of report have different fields: progression ones carry an id and a
            // status, the others a name and parameters. GetRawText keeps JSON quoting, so a text
            // value reads stage="0007_1" while a number reads level_number=1.
            if (sdk == ProgressionAnalytics.SdkName)
                reports.Add((sdk, root.GetProperty("id").GetString()!, root.GetProperty("status").GetString()!));
            else
                reports.Add((sdk, root.GetProperty("name").GetString()!,
                    string.Join(" ", root.GetProperty("parameters").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetRawText()))));
        }
        return reports;
    }

    /// <summary>
    /// Level payloads are zero-based indexes and are reported plus one: 0 gives 0001 and 11 gives
    /// 0012. Four digits is a minimum width, not a limit, so 12344 gives 12345 in full.
    /// </summary>
    public static TheoryData<string, int, string, string, string> LevelFlow => new()
    {
        // event, payload (level index or mechanic kind), progression id, status, named event and parameters
        { Events.LEVEL_LOADED.name, 0, "LevelStart0001", "Start", "Level_start level_number=1" },
        { Events.LEVEL_LOADED.name, 11, "LevelStart0012", "Start", "Level_start level_number=12" },
        { Events.LEVEL_LOADED.name, 12344, "LevelStart12345", "Start", "Level_start level_number=12345" },
        { Events.GAME_MECHANIC_CHANGED.name, (int)GameMechanics.MESH_MANIPULATION, "StageStart0007_1", "Start", "Stage_start stage=\"0007_1\"" },
        { Events.GAME_MECHANIC_CHANGED.name, (int)GameMechanics.TAP_TAP, "StageStart0007_4", "Start", "Stage_start stage=\"0007_4\"" },
        { Events.GAME_MECHANIC_CHANGED.name, (int)GameMechanics.PAINTING, "StageStart0007_5", "Start", "Stage_start stage=\"0007_5\"" },
        { Events.GAME_MECHANIC_COMPLETE.name, (int)GameMechanics.PAINT_DROPPING, "StageComplete0007_2", "Complete", "Stage_complete stage=\"0007_2\"" },
    };

    [Theory]
    [MemberData(nameof(LevelFlow))]
    public void Each_level_flow_event_is_reported_to_both_sdks(string eventName, int payload, string id, string status, string named)
    {
        // Stage ids take their level from this record, hence 0007 in the mechanic rows, while the
        // level rows ignore it and use their payload.
        _data.level = 7;
        if (eventName == Events.LEVEL_LOADED.name) Send(Events.LEVEL_LOADED, payload);
        else Send(eventName == Events.GAME_MECHANIC_CHANGED.name ? Events.GAME_MECHANIC_CHANGED : Events.GAME_MECHANIC_COMPLETE, (GameMechanics)payload);

        // Splits the expected text at its first space: "Level_start level_number=1" gives an
        // 11-character name, and the parameters begin at index 12.
        var name = named.Split(' ')[0];
        Assert.Equal(new[]
        {
            (ProgressionAnalytics.SdkName, id, status),
            (EventAnalytics.SdkName, name, named[(name.Length + 1)..]),
        }, Journal());
        Assert.Contains("[Analytics Event] Metrica: " + name, Logs.Infos);
        Assert.Equal(0, EventAnalytics.BufferedCount);
    }

    [Fact]
    public void A_finished_level_reports_its_time_from_the_cut_clock_its_number_and_progress()
    {
        // Has to exist before the level is loaded, because it notes the start time when that event
        // arrives.
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        World.Step(10.5f);
        Send(Events.LEVEL_LOADED, 2);
        Assert.Equal(10.5f, levels.lastLevelStartTime);
        // The end time is cut to whole seconds but the start time is not: 25.9 becomes 25, and 25
        // minus 10.5 gives the 14.5 expected below, not the 15.4 that really passed.
        World.Step(15.4f); // 25.9 s
        Send(Events.LEVEL_COMPLETE, 2);

        var finish = Journal()[^1];
        Assert.Equal((EventAnalytics.SdkName, "Level_finish", "time=14.5 level_number=3 progress=1"), finish);
        Assert.Equal((ProgressionAnalytics.SdkName, "LevelComplete0003", "Complete"), Journal()[^2]);
        var infos = Logs.Infos.ToList();
        // The parameter lines must follow the event's own line directly and in order, so the three
        // entries after this position are compared.
        int at = infos.IndexOf("[Analytics Event] Metrica: Level_finish");
        Assert.Equal(new[]
        {
            "    |-    [Analytics Data] time:14.5",
            "    |-    [Analytics Data] level_number:3",
            "    |-    [Analytics Data] progress:1",
        }, infos.Skip(at + 1).Take(3));
    }

    [Fact]
    public void Disabling_and_enabling_again_leaves_one_registration_per_event()
    {
        _analytics.Enabled = false;
        Send(Events.LEVEL_LOADED, 0);
        // The journal is created by the first report, so a missing file shows that the disabled
        // manager wrote nothing.
        Assert.False(File.Exists(JournalPath));
        _analytics.Enabled = true;
        _analytics.Enabled = false;
        _analytics.Enabled = true;
        var bus = Dispatcher.instance!;
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[]
        {
            bus.listenerCount(Events.LEVEL_LOADED), bus.listenerCount(Events.LEVEL_COMPLETE),
            bus.listenerCount(Events.GAME_MECHANIC_CHANGED), bus.listenerCount(Events.GAME_MECHANIC_COMPLETE),
        });
        Send(Events.LEVEL_LOADED, 0);
        // One event makes two reports, one for each sdk; a leftover second registration would make
        // four.
        Assert.Equal(2, Journal().Count);
    }

    [Fact]
    public void Reports_are_appended_after_what_earlier_runs_wrote()
    {
        File.WriteAllText(JournalPath, "{\"time\":\"2026-01-01T00:00:00Z\",\"sdk\":\"progression\",\"status\":\"Start\",\"id\":\"earlier\"}\n");
        _data.level = 1;
        Send(Events.LEVEL_LOADED, 0);
        Send(Events.GAME_MECHANIC_CHANGED, GameMechanics.MESH_MANIPULATION);
        Send(Events.GAME_MECHANIC_COMPLETE, GameMechanics.MESH_MANIPULATION);
        // The earlier line must stay first and unchanged, and each event then adds its progression
        // id before its event name.
        Assert.Equal(new[] { "earlier", "LevelStart0001", "Level_start", "StageStart0001_1", "Stage_start", "StageComplete0001_1", "Stage_complete" }, Journal().Select(r => r.what));
    }

    [Fact]
    public void An_unwritable_journal_gives_one_warning_and_the_game_goes_on()
    {
        Directory.CreateDirectory(JournalPath); // a folder where the file should be
        Send(Events.LEVEL_LOADED, 0);
        // The second event runs into the same blocked path, which shows that the warning is given
        // once and not per failed report.
        Send(Events.LEVEL_LOADED, 1);
        Assert.Single(Logs.Warnings, w => w.StartsWith("[AnalyticsJournal::Write] Cannot write "));
        Assert.Empty(Logs.Errors);
        Assert.Contains("[Analytics Event] Metrica: Level_start", Logs.Infos);
    }

    [Fact]
    public void Lines_appended_from_many_writers_at_once_all_arrive_whole()
    {
        // Gives 1200 lines of more than 3000 bytes each, large and numerous enough for writers to
        // overlap.
        const int writers = 8, lines = 150;
        string path = Path.Combine(DataDir, "append.jsonl");
        string padding = new('x', 3000);
        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            for (int i = 0; i < lines; i++)
                AppendOnlyFile.Append(path, System.Text.Encoding.UTF8.GetBytes($"{{\"w\":{w},\"i\":{i},\"pad\":\"{padding}\"}}\n"));
        });
        var all = File.ReadAllLines(path);
        Assert.Equal(writers * lines, all.Length);
        // A torn or interleaved line would fail to parse here. The set drops repeated pairs of
        // writer and index, so a full count of 1200 also rules out a line that is lost while
        // another is written twice.
        var seen = all.Select(l => JsonDocument.Parse(l).RootElement).Select(e => (e.GetProperty("w").GetInt32(), e.GetProperty("i").GetInt32())).ToHashSet();
        Assert.Equal(writers * lines, seen.Count);
    }
}
