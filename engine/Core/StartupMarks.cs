using System.Diagnostics;

namespace Engine;

/// <summary>
/// Moments of the start-up, in seconds since the process started, for the app's --bench line: where the
/// time before the first frame and before the first playable frame goes. Off unless turned on (nothing is
/// kept then); the first mark of a name wins, so a mark inside something that runs again later keeps its
/// first time.
/// </summary>
public static class StartupMarks
{
    private static readonly List<(string name, double seconds)> _marks = new();
    private static DateTime _processStart;

    /// <summary>Whether marks are kept (the app turns it on for --bench).</summary>
    public static bool Enabled { get; private set; }

    public static void Enable()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        Enabled = true;
    }

    /// <summary>Seconds since the process started.</summary>
    public static double Now() => (DateTime.UtcNow - _processStart).TotalSeconds;

    /// <summary>Notes <paramref name="name"/> at this moment (once: a later mark of the same name is dropped).</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        lock (_marks)
        {
            foreach (var m in _marks)
                if (m.name == name) return;
            _marks.Add((name, Now()));
        }
    }

    /// <summary>Notes <paramref name="name"/> at an earlier moment, a <see cref="Stopwatch.GetTimestamp"/> taken then.</summary>
    public static void MarkAt(string name, long timestamp)
    {
        if (!Enabled) return;
        double ago = Stopwatch.GetElapsedTime(timestamp).TotalSeconds;
        lock (_marks) _marks.Add((name, Now() - ago));
    }

    /// <summary>The marks so far, in the order they were made.</summary>
    public static IReadOnlyList<(string name, double seconds)> All
    {
        get { lock (_marks) return _marks.ToArray(); }
    }
}
