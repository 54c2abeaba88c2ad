using System.Globalization;
using System.Text;
using Engine;

namespace App;

/// <summary>
/// The run's log in the data folder: every line the game logs goes to <c>logs/jelly.log</c>, whatever the
/// terminal shows, so a player who hits a problem has something to send. The logs of the two runs before
/// stay beside it (<c>jelly.1.log</c>, <c>jelly.2.log</c>); older ones are deleted. The last lines are also
/// kept in memory for a crash report.
/// </summary>
public sealed class LogFiles : IDisposable
{
    public const string FolderName = "logs";
    public const string CurrentName = "jelly.log";

    /// <summary>The runs whose logs are kept: this one and the ones before it.</summary>
    public const int KeptRuns = 3;

    /// <summary>How many of the last lines a crash report carries.</summary>
    public const int RecentLineCount = 200;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Queue<string> _recent = new();
    private bool _closed;

    private LogFiles(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The current run's log file.</summary>
    public string Path { get; }

    /// <summary>The log folder of a data folder.</summary>
    public static string FolderOf(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>The name of the log of the run <paramref name="age"/> runs ago (0 is the current one).</summary>
    public static string NameOf(int age) => age == 0 ? CurrentName : $"jelly.{age.ToString(CultureInfo.InvariantCulture)}.log";

    /// <summary>
    /// Moves the earlier logs one place back and starts a new one. Throws IOException or
    /// UnauthorizedAccessException when the folder cannot be used; the caller goes on without a file.
    /// </summary>
    public static LogFiles Open(string dataFolder)
    {
        string folder = FolderOf(dataFolder);
        Directory.CreateDirectory(folder);
        Rotate(folder);
        string path = System.IO.Path.Combine(folder, CurrentName);
        // CreateNew: the name was just moved away, so whatever stands there now (a link, say) is not written through
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        // every line reaches the file at once: a run that ends suddenly keeps all it said
        return new LogFiles(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
    }

    /// <summary>jelly.1.log becomes jelly.2.log, jelly.log becomes jelly.1.log; the oldest is deleted.</summary>
    public static void Rotate(string folder)
    {
        string Of(int age) => System.IO.Path.Combine(folder, NameOf(age));
        // renames act on the names themselves, never on what a link points at
        File.Delete(Of(KeptRuns - 1));
        for (int age = KeptRuns - 2; age >= 0; age--)
            if (File.Exists(Of(age)) || new FileInfo(Of(age)).LinkTarget is not null)
                File.Move(Of(age), Of(age + 1), overwrite: true);
    }

    /// <summary>Writes one line, time-stamped, in the form the terminal shows it. Safe from any thread.</summary>
    public void Write(LogLine line) => WriteRaw(Log.Format(line));

    /// <summary>Writes a line that is not a log line (the game's own one-line messages), time-stamped, as it is.</summary>
    public void WriteRaw(string text)
    {
        lock (_gate)
        {
            string line = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + text;
            _recent.Enqueue(line);
            if (_recent.Count > RecentLineCount) _recent.Dequeue();
            if (_closed) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full disk must not stop the game; the terminal still shows warnings and errors
                _closed = true;
            }
        }
    }

    /// <summary>
    /// The terminal's error stream, with the game's own messages (the lines beginning "jelly: ") also kept
    /// in the file; log lines reach the file on their own, whether or not the terminal shows them.
    /// </summary>
    public TextWriter Tee(TextWriter terminal) => new MessageTee(terminal, this);

    private sealed class MessageTee(TextWriter terminal, LogFiles logs) : TextWriter
    {
        public const string Prefix = "jelly: ";
        private readonly StringBuilder _line = new();

        public override Encoding Encoding => terminal.Encoding;

        public override void Write(char value)
        {
            terminal.Write(value);
            Keep(value);
        }

        public override void Write(string? value)
        {
            // the terminal gets the text whole (one write); the file keeps the messages among it
            terminal.Write(value);
            foreach (char c in value ?? "") Keep(c);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            terminal.Write(buffer, index, count);
            for (int i = index; i < index + count; i++) Keep(buffer[i]);
        }

        private void Keep(char c)
        {
            if (c != '\n')
            {
                _line.Append(c);
                return;
            }
            string line = _line.ToString().TrimEnd('\r');
            _line.Clear();
            if (line.StartsWith(Prefix, StringComparison.Ordinal)) logs.WriteRaw(line);
        }

        public override void Flush() => terminal.Flush();
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_gate) return _recent.ToArray();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _writer.Dispose();
        }
    }
}
