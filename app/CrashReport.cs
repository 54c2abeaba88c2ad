using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace App;

/// <summary>
/// What an unexpected error does, on whichever thread it happens: a report (the error, the last log lines,
/// the game's version and the renderer) is written to the log folder, one line on the terminal says where
/// it is, and the process ends with <see cref="ExitCode"/> at once. Nothing of the game runs after the
/// error, so the save stays as it was on disk (saves replace their file in one step, so a save cut short
/// leaves the old file whole).
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that ended on an unexpected error (EX_SOFTWARE of sysexits.h).</summary>
    public const int ExitCode = 70;

    public const string FilePrefix = "crash-";

    /// <summary>The crash reports kept in the log folder; older ones are deleted when a new one is written.</summary>
    public const int KeptReports = 3;

    private static readonly object _gate = new();
    private static bool _installed;
    private static int _crashing;
    private static LogFiles? _logs;
    private static string? _folder;
    private static int _mainThread = -1;

    /// <summary>The graphics renderer, told once the window is open ("not known" until then).</summary>
    public static string Renderer { get; set; } = "not known (no window yet)";

    /// <summary>
    /// Catches unexpected errors of every thread from now on (once per process: the game's run calls it,
    /// tests do not). Until <see cref="UseFolder"/> names a log folder, an error is said without a report.
    /// </summary>
    public static void Install()
    {
        lock (_gate)
        {
            if (_installed) return;
            _installed = true;
            _mainThread = Environment.CurrentManagedThreadId;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Fail(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString() ?? "an unknown error"));
    }

    /// <summary>Reports go to <paramref name="logFolder"/> from now on, with the last lines of <paramref name="logs"/>.</summary>
    public static void UseFolder(string logFolder, LogFiles? logs)
    {
        lock (_gate)
        {
            _folder = logFolder;
            _logs = logs;
        }
    }

    /// <summary>Writes the report, says where it is and ends the process. Never returns.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public static void Fail(Exception error)
    {
        // the first error is the one reported; a second thread failing meanwhile waits for the exit
        if (Interlocked.Exchange(ref _crashing, 1) != 0)
        {
            while (true) Thread.Sleep(Timeout.Infinite);
        }
        string line;
        try
        {
            string path = Write(error);
            line = $"jelly: the game stopped on an unexpected error; the crash report is '{path}'";
        }
        catch (Exception e)
        {
            line = $"jelly: the game stopped on an unexpected error ({error.GetType().Name}: {error.Message}); no crash report could be written: {e.Message}";
        }
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        // the process ends here and now: the log, the report and the terminal line are written already.
        // An orderly exit would run the libraries' exit handlers (the GL driver's, the sound device's)
        // while other threads still draw or play, which can crash on its way out and lose the exit code.
        try
        {
            ExitNow(ExitCode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Environment.Exit(ExitCode);
        }
        throw new UnreachableException();
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int status);

    /// <summary>Writes a report of <paramref name="error"/> into the log folder; returns its path.</summary>
    public static string Write(Exception error)
    {
        string folder;
        LogFiles? logs;
        lock (_gate)
        {
            folder = _folder ?? throw new InvalidOperationException("the data folder was not known yet");
            logs = _logs;
        }
        Directory.CreateDirectory(folder);
        string path = FreeName(folder, DateTime.Now);
        AtomicFile.WriteAllText(path, Text(error, logs?.RecentLines() ?? []));
        Prune(folder, keep: path);
        return path;
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception error, IReadOnlyList<string> recentLines)
    {
        var sb = new StringBuilder();
        sb.Append("Jelly crash report\n");
        sb.Append("version: ").Append(AppVersion.Text).Append('\n');
        sb.Append("time: ").Append(DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("thread: ").Append(Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture))
            .Append(Environment.CurrentManagedThreadId == _mainThread ? " (main)" : "").Append('\n');
        sb.Append("renderer: ").Append(Renderer).Append('\n');
        sb.Append("system: ").Append(RuntimeInformation.OSDescription).Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        sb.Append("\nerror:\n").Append(error).Append('\n');
        sb.Append("\nlast log lines:\n");
        foreach (var l in recentLines) sb.Append(l).Append('\n');
        return sb.ToString();
    }

    /// <summary>"crash-yyyyMMdd-HHmmss.txt", with "-2", "-3"... when a report of that second exists.</summary>
    private static string FreeName(string folder, DateTime when)
    {
        string stem = Path.Combine(folder, FilePrefix + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem + ".txt";
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        return path;
    }

    /// <summary>Deletes all but the newest <see cref="KeptReports"/> reports.</summary>
    private static void Prune(string folder, string keep)
    {
        try
        {
            var old = Directory.GetFiles(folder, FilePrefix + "*.txt")
                .Where(p => p != keep)
                .OrderByDescending(p => File.GetLastWriteTimeUtc(p)).ThenByDescending(p => p, StringComparer.Ordinal)
                .Skip(KeptReports - 1);
            foreach (var p in old) File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the report is written; old ones left over are no harm
        }
    }
}

/// <summary>The game's version as the build stamped it: the release number and the commit it was built from.</summary>
public static class AppVersion
{
    /// <summary>"1.0.0+0123abc..." as stamped by the build.</summary>
    public static string Text =>
        typeof(AppVersion).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The line --version prints: "jelly 1.0.0 (commit 0123abc4567d)".</summary>
    public static string Line(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return $"jelly {informational} (commit not known)";
        string commit = informational[(plus + 1)..];
        return $"jelly {informational[..plus]} (commit {(commit.Length > 12 ? commit[..12] : commit)})";
    }
}
