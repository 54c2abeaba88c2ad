namespace Engine;

/// <summary>
/// Declared from least to most severe; Write compares the values, so the order matters.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"{Level}: {Text}";
}

/// <summary>
/// Diagnostics: one line per event at information, warning or error level, written to standard error
/// (from <see cref="ConsoleLevel"/> up) and handed to the <see cref="Sink"/>. Tests capture lines with
/// <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly List<LogCapture> _captures = new();
    private static readonly object _gate = new();

    /// <summary>Lowest level written to standard error (captures see every line).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// Receives every line, whatever the console shows (the app keeps them in a log file). Called on the
    /// thread that logs, so it must be safe to call from several threads at once.
    /// </summary>
    public static Action<LogLine>? Sink { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_gate)
        {
            foreach (var c in _captures) c.Add(line);
        }
        Sink?.Invoke(line);
        if (WriteToConsole && level >= ConsoleLevel)
            Console.Error.WriteLine(Format(line));
    }

    /// <summary>The line as the console shows it: its level in a fixed-width column, then the text as written.</summary>
    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "WARN  " + line.Text,
        LogLevel.Error => "ERROR " + line.Text,
        _ => "INFO  " + line.Text,
    };

    /// <summary>Collects every line written until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (_gate) _captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (_gate) _captures.Remove(c);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();

    internal void Add(LogLine line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        // Copies under the lock, so a caller can enumerate the result while other lines arrive.
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>
    /// The snapshot is taken when this is called; lines written afterwards do not appear in the
    /// result.
    /// </summary>
    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public IEnumerable<string> Errors => Texts(LogLevel.Error);

    public IEnumerable<string> Warnings => Texts(LogLevel.Warning);

    public IEnumerable<string> Infos => Texts(LogLevel.Info);

    /// <summary>
    /// Case-sensitive substring search over the texts of all levels, without the level name.
    /// </summary>
    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    /// <summary>
    /// Stops the collecting but keeps the lines readable; a second call finds nothing to remove.
    /// </summary>
    public void Dispose() => Log.Release(this);
}
