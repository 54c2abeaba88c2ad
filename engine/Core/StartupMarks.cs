using System.Diagnostics;

namespace Engine;

/// <summary>
/// Moments of the start-up, in seconds since the process started, for the app's --bench line: where the
/// time before the first frame and before the first playable frame goes. Off unless turned on (nothing is
/// kept then); the first mark of a name wins, so a mark inside something that runs again later keeps its
/// first time. A mark only reads the clock: the process's start is looked up when the marks are read.
/// </summary>
public static class StartupMarks
{
    private static readonly List<(string name, long timestamp)> _marks = new();

    /// <summary>Whether marks are kept (the app turns it on for --bench).</summary>
    public static bool Enabled { get; private set; }

    public static void Enable() => Enabled = true;

    /// <summary>Notes <paramref name="name"/> at this moment (once: a later mark of the same name is dropped).</summary>
    public static void Mark(string name) => MarkAt(name, Stopwatch.GetTimestamp());

    /// <summary>Notes <paramref name="name"/> at an earlier moment, a <see cref="Stopwatch.GetTimestamp"/> taken then.</summary>
    public static void MarkAt(string name, long timestamp)
    {
        if (!Enabled) return;
        lock (_marks)
        {
            foreach (var m in _marks)
                if (m.name == name) return;
            _marks.Add((name, timestamp));
        }
    }

    /// <summary>Seconds from the process's start to now.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The marks so far in seconds since the process started, in the order they were made.</summary>
    public static IReadOnlyList<(string name, double seconds)> All
    {
        get
        {
            (string name, long timestamp)[] marks;
            lock (_marks) marks = _marks.ToArray();
            if (marks.Length == 0) return [];
            long now = Stopwatch.GetTimestamp();
            double sinceStart = SinceProcessStart();
            return marks.Select(m => (m.name, sinceStart - Stopwatch.GetElapsedTime(m.timestamp, now).TotalSeconds)).ToArray();
        }
    }
}
