/*
 * Checks the log files of a run: how they rotate, what each line looks like, and which lines also
 * reach the terminal. The first tests use LogFiles directly on a temporary folder, where Open
 * starts a new current file and moves the earlier ones along. The later ones start the real game
 * through GameProcess and compare its stderr with the file it left. File lines carry a time stamp
 * that terminal lines lack, so they pass through Untimed before they are compared.
 */
using App;
using Engine;
using TestSupport;

namespace App.Tests;

public class LogFilesTests
{
    private static string[] Lines(string path) => File.ReadAllLines(path);

    /// <summary>A line of the file without its time stamp ("12:00:01.250 ").</summary>
    private static string Untimed(string line) => line.Length > 13 && line[2] == ':' && line[12] == ' ' ? line[13..] : line;

    [Fact]
    public void The_log_keeps_this_run_and_the_two_before_it_and_every_line_is_in_the_file_as_it_is_written()
    {
        using var dir = new TempFolder("jelly-logs-");
        for (int run = 1; run <= 4; run++)
        {
            // Disposed at the end of each pass, so the next Open finds the previous run's log
            // closed, as it would after a real run.
            using var logs = LogFiles.Open(dir.Path);
            logs.Write(new LogLine(LogLevel.Info, $"[Test::run] run {run}"));
            logs.Write(new LogLine(LogLevel.Warning, "[Test::run] a warning"));
            // on disk at once, before the file is closed: a run that ends suddenly keeps what it said
            Assert.Equal([$"INFO  [Test::run] run {run}", "WARN  [Test::run] a warning"], Lines(logs.Path).Select(Untimed));
        }
        string folder = LogFiles.FolderOf(dir.Path);
        // Four runs are one more than is kept: run 4 is in jelly.log, run 3 in jelly.1.log, run 2
        // in jelly.2.log, and run 1 is gone.
        Assert.Equal(["jelly.1.log", "jelly.2.log", "jelly.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal("INFO  [Test::run] run 4", Untimed(Lines(Path.Combine(folder, "jelly.log"))[0]));
        Assert.Equal("INFO  [Test::run] run 3", Untimed(Lines(Path.Combine(folder, "jelly.1.log"))[0]));
        Assert.Equal("INFO  [Test::run] run 2", Untimed(Lines(Path.Combine(folder, "jelly.2.log"))[0]));
    }

    [Fact]
    public void A_link_in_the_log_folder_is_moved_aside_and_never_written_through()
    {
        using var dir = new TempFolder("jelly-logs-");
        string folder = Directory.CreateDirectory(LogFiles.FolderOf(dir.Path)).FullName;
        string victim = Path.Combine(dir.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits under the very name the new log will take, so a plain open for writing
        // would follow it into the victim file.
        File.CreateSymbolicLink(Path.Combine(folder, LogFiles.CurrentName), victim);
        // The block closes the log before the victim is read, so the whole of the write has
        // happened by then.
        using (var logs = LogFiles.Open(dir.Path))
            logs.Write(new LogLine(LogLevel.Info, "[Test::run] written"));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, which shows that the link was replaced and not
        // reused.
        Assert.Null(new FileInfo(Path.Combine(folder, LogFiles.CurrentName)).LinkTarget);
    }

    [Fact]
    public void The_recent_lines_for_a_crash_report_are_the_last_ones_in_order()
    {
        using var dir = new TempFolder("jelly-logs-");
        using var logs = LogFiles.Open(dir.Path);
        for (int i = 0; i < LogFiles.RecentLineCount + 50; i++) logs.Write(new LogLine(LogLevel.Info, $"line {i}"));
        var recent = logs.RecentLines();
        Assert.Equal(LogFiles.RecentLineCount, recent.Count);
        Assert.Equal("INFO  line 50", Untimed(recent[0]));
        Assert.Equal($"INFO  line {LogFiles.RecentLineCount + 49}", Untimed(recent[^1]));
    }

    /// <summary>
    /// The game on a data folder whose window settings are damaged, which gives one warning: the terminal
    /// shows it (and, with --verbose, the information lines too); the log file holds every line.
    /// </summary>
    [GpuTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Warnings_reach_the_terminal_and_the_file_information_lines_the_file_only_unless_verbose(bool verbose)
    {
        using var dir = new TempFolder("jelly-log-run-");
        string data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        // Not valid JSON, and in place before the game starts, so reading the settings at start
        // fails and gives the warning.
        File.WriteAllText(WindowStateFile.PathIn(data), "{ damaged");
        string[] flags = verbose ? ["--verbose"] : [];
        var (code, stderr) = GameProcess.Run([.. flags, "--frames", "30", "--data-dir", data]);
        Assert.True(code == 0, stderr);
        string[] terminal = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] file = Lines(Path.Combine(LogFiles.FolderOf(data), LogFiles.CurrentName)).Select(Untimed).ToArray();

        const string warning = "WARN  [WindowPlacement::choose] The window settings could not be read";
        const string info = "INFO  [Database::versionCheck] First Installation.";
        Assert.Single(terminal, l => l.StartsWith(warning, StringComparison.Ordinal));
        Assert.Single(file, l => l.StartsWith(warning, StringComparison.Ordinal));
        Assert.Contains(info, file);
        // Checks both directions at once: the information line must be on the terminal with
        // --verbose and missing without it, while the file holds it in both cases.
        Assert.Equal(verbose, terminal.Contains(info));
        if (!verbose) Assert.DoesNotContain(terminal, l => l.StartsWith("INFO  ", StringComparison.Ordinal));
        // every line the terminal showed from the log is in the file too, with the same text
        foreach (var l in terminal.Where(l => l.StartsWith("INFO  ", StringComparison.Ordinal) || l.StartsWith("WARN  ", StringComparison.Ordinal) || l.StartsWith("ERROR ", StringComparison.Ordinal)))
            Assert.Contains(l, file);
    }

    [GpuFact]
    public void The_games_own_one_line_messages_are_kept_in_the_log_file_too()
    {
        using var dir = new TempFolder("jelly-log-run-");
        // accepted at start (its folder exists), refused by the file system: the name is too long
        string data = dir["data"], shot = dir[new string('x', 300) + ".png"];
        // The file name has 304 characters, so the run starts and plays its frames but ends with
        // exit code 1 when the screenshot cannot be written.
        var (code, stderr) = GameProcess.Run("--frames", "5", "--data-dir", data, "--screenshot", shot);
        Assert.Equal(1, code);
        string message = Assert.Single(stderr.Split('\n'), l => l.StartsWith("jelly: ", StringComparison.Ordinal));
        // The message must stand in the file word for word straight after the time stamp, with no
        // level word such as INFO before it.
        Assert.Contains(message, Lines(Path.Combine(LogFiles.FolderOf(data), LogFiles.CurrentName)).Select(Untimed));
    }
}
