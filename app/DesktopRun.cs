using Engine;

namespace App;

/// <summary>
/// What a run on the desktop sets up once its data folder is its own: the log file, the terminal showing
/// warnings and errors only (information too with --verbose), the crash report for an unexpected error on
/// any thread, and the start-up profile.
/// </summary>
public static class DesktopRun
{
    /// <summary>Returns the run's log file (null when it could not be made; said in one warning).</summary>
    public static LogFiles? Begin(string dataFolder, bool verbose)
    {
        Log.ConsoleLevel = verbose ? LogLevel.Info : LogLevel.Warning;
        LogFiles? logs = null;
        try
        {
            logs = LogFiles.Open(dataFolder);
            Log.Sink = logs.Write;
            Console.SetError(logs.Tee(Console.Error));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopRun::begin] No log file can be kept in '{LogFiles.FolderOf(dataFolder)}': {e.Message}");
        }
        CrashReport.UseFolder(LogFiles.FolderOf(dataFolder), logs);
        StartupProfile.Begin(dataFolder);
        return logs;
    }
}
