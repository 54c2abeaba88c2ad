/*
 * Checks what a crashing run leaves behind, set against what a normal exit leaves. The tests that
 * start the game put a known save into a temporary data folder, run a child process through
 * GameProcess, and then compare the exit code, the terminal output, the log, the report and the
 * bytes of the save. The crash is asked for through an environment variable set for that child
 * alone. The other tests call CrashReport, AppVersion, Program and CrashTestHook inside the test
 * process, with no game run.
 */
using App;
using Engine.Storage;
using TestSupport;

namespace App.Tests;

public class CrashReportTests
{
    /// <summary>
    /// A returning player's save as an earlier run left it. The start of a run stamps the play time into the
    /// progress record in memory, so a run that saves on its way out leaves other bytes than these.
    /// </summary>
    private static byte[] ReturningPlayersSave(string data)
    {
        var save = new DataSO();
        // The asset is applied before the four fields are set, so the values below are the ones
        // that reach the file.
        DataAssetJson.ApplyFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "DataSO.json"), save);
        (save.level, save.money, save.firstLaunchTime, save.initialPlayTime) = (3, 250, 1_700_000_000, 1_700_000_000);
        byte[] bytes = NrbfSerializer.SerializeString(DataAssetJson.ToJson(save));
        string path = Path.Combine(Directory.CreateDirectory(Path.Combine(data, "savedata")).FullName, "DataSO_0.sdata");
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    private static byte[] StoredSave(string data) => File.ReadAllBytes(Path.Combine(data, "savedata", "DataSO_0.sdata"));

    [GpuTheory]
    [InlineData("main", "test crash on the main thread at frame 20")]
    [InlineData("worker", "test crash on a worker thread at frame 20")]
    public void An_unexpected_error_leaves_a_crash_report_the_old_save_and_exit_code_70(string thread, string error)
    {
        using var dir = new TempFolder("jelly-crash-");
        string data = Path.Combine(dir.Path, "data");
        byte[] before = ReturningPlayersSave(data);
        // "main" becomes "main:20", a crash at frame 20. The limit of 600 frames lies far beyond
        // that, so a hook that did not fire would show up as a normal exit.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { [CrashTestHook.Variable] = thread + ":20" },
            "--frames", "600", "--data-dir", data);

        Assert.Equal(CrashReport.ExitCode, code);
        string report = Assert.Single(Directory.GetFiles(LogFiles.FolderOf(data), CrashReport.FilePrefix + "*.txt"));
        // one line on the terminal, naming the report; no stack trace there
        string line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("jelly: ", StringComparison.Ordinal));
        Assert.Equal($"jelly: the game stopped on an unexpected error; the crash report is '{report}'", line);
        // The log's last line must end with the same message, so nothing may be logged after it;
        // the space before it separates it from the time stamp.
        Assert.EndsWith(" " + line, File.ReadAllLines(Path.Combine(LogFiles.FolderOf(data), LogFiles.CurrentName))[^1]);
        Assert.DoesNotContain("   at ", stderr);

        string text = File.ReadAllText(report);
        Assert.Contains(error, text);
        Assert.Contains("   at App.CrashTestHook", text);
        Assert.Contains("version: " + AppVersion.Text, text);
        Assert.Matches(@"renderer: \S", text);
        // The pattern above would also match "renderer: not known", so this check is what demands
        // a real name.
        Assert.DoesNotContain("renderer: not known", text);
        // the last log lines of the run, the start of the save database among them
        Assert.Contains("INFO  [Database::loadGame] Total files are loaded: 1", text);

        // Equal bytes show that the crash path did not save, since a save would carry the newly
        // stamped play time. The check after it makes sure no temporary file of an atomic write is
        // left.
        Assert.Equal(before, StoredSave(data));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "savedata"), "*" + AtomicFile.TempSuffix));
    }

    [GpuFact]
    public void A_run_that_ends_normally_saves_on_its_way_out_so_the_crash_runs_untouched_save_is_the_crash_paths_doing()
    {
        using var dir = new TempFolder("jelly-crash-");
        string data = Path.Combine(dir.Path, "data");
        byte[] before = ReturningPlayersSave(data);
        var (code, stderr) = GameProcess.Run("--frames", "40", "--data-dir", data);
        Assert.True(code == 0, stderr);
        Assert.NotEqual(before, StoredSave(data));
        // The folder is tested first because Directory.GetFiles throws when it does not exist.
        Assert.False(Directory.Exists(LogFiles.FolderOf(data)) && Directory.GetFiles(LogFiles.FolderOf(data), CrashReport.FilePrefix + "*").Length > 0);
    }

    [Fact]
    public void Only_the_three_newest_crash_reports_are_kept()
    {
        using var dir = new TempFolder("jelly-crash-");
        string logs = Path.Combine(dir.Path, "logs");
        CrashReport.UseFolder(logs, null);
        var written = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            written.Add(CrashReport.Write(new InvalidOperationException($"error {i}")));
            // The loop writes the five reports within moments of each other, so they are given
            // distinct ages, from 10 minutes for error 0 down to 6 for error 4.
            File.SetLastWriteTimeUtc(written[^1], DateTime.UtcNow.AddMinutes(i - 10));
        }
        // Both sides are sorted because Directory.GetFiles promises no order.
        Assert.Equal(written.TakeLast(CrashReport.KeptReports).Order(), Directory.GetFiles(logs).Order());
        Assert.Contains("error 4", File.ReadAllText(written[^1]));
    }

    [Theory]
    [InlineData("1.0.0+e179dea7bbf26e9a56202664253a137ee8311292", "jelly 1.0.0 (commit e179dea7bbf2)")]
    [InlineData("2.3.1+abc", "jelly 2.3.1 (commit abc)")]
    [InlineData("2.3.1", "jelly 2.3.1 (commit not known)")]
    public void The_version_line_names_the_release_and_the_commit(string informational, string line) =>
        Assert.Equal(line, AppVersion.Line(informational));

    [Fact]
    public void Version_prints_the_version_with_the_commit_and_exits_0()
    {
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--version"]));
        }
        finally
        {
            Console.SetOut(saved);
        }
        // Twelve hex digits are required, so a build whose version carries no commit, and prints
        // "not known", fails here.
        Assert.Matches(@"^jelly \d+\.\d+\.\d+ \(commit [0-9a-f]{12}\)\r?\n$", output.ToString());
    }

    [Theory]
    [InlineData("main:20", "main", 20)]
    [InlineData("worker:7", "worker", 7)]
    [InlineData("main", null, 0)]
    [InlineData("main:0", null, 0)]
    [InlineData("gpu:5", null, 0)]
    [InlineData(null, null, 0)]
    public void The_crash_switch_is_read_strictly(string? value, string? where, int frame)
    {
        var hook = CrashTestHook.Parse(value);
        Assert.Equal(where is null, hook is null);
        if (hook is null) return;
        hook.OnFrame(frame - 1); // not yet
        // The worker case is not fired here: an exception left unhandled on another thread would
        // end the test process instead of reaching Assert.Throws.
        if (where == "main") Assert.Throws<InvalidOperationException>(() => hook.OnFrame(frame));
    }
}
