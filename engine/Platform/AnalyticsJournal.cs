using System.Text.Json;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// Where the desktop's analytics SDKs report: one JSON line per report in "analytics.jsonl" of the data
/// folder, {"time": UTC time stamp, "sdk": which SDK, then the report's own fields}, each line appended
/// with one write. Reporting never fails the game: a file that cannot be written gives one warning and
/// the reports are dropped.
/// </summary>
public static class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    private static bool _warned;

    /// <summary>The journal this run has written to: its first record ends a line that a killed run left torn.</summary>
    private static string? _opened;

    static AnalyticsJournal() => World.Resetting += () => (_warned, _opened) = (false, null);

    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>Writes one report: the SDK's name and the fields the writer adds after the time stamp.</summary>
    public static void Write(string sdk, Action<Utf8JsonWriter> fields)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("sdk", sdk);
                fields(json);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }
        string path = FilePath;
        try
        {
            AppendOnlyFile.Append(path, line, endTornLine: _opened != path);
            _opened = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            Log.Warning($"[AnalyticsJournal::Write] Cannot write {path}: {e.Message}. Analytics reports are not kept.");
        }
    }

    /// <summary>Writes a value as JSON: numbers as numbers, booleans as booleans, anything else as its text.</summary>
    public static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            default: json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
