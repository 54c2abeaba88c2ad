using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// A small persistent store of integers by key, kept as one JSON object in the data folder
/// ("prefs.json"). Every change is written at once, atomically. A value that was never set reads as the
/// given default (0). A damaged file is moved aside and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private static KeyValueStore? _default;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    public KeyValueStore(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The store in the current data folder (a new one after the folder changes).</summary>
    public static KeyValueStore Default
    {
        get
        {
            string path = System.IO.Path.Combine(DataFolder.Path, FileName);
            if (_default is null || _default.FilePath != path)
                _default = new KeyValueStore(path);
            return _default;
        }
    }

    public string FilePath { get; }

    /// <summary>Why the file could not be read at the last load, or null when it read (or did not exist).</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where a damaged file was moved at the last load, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key))
            Save();
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _values.Clear();
        Save();
    }

    /// <summary>Forgets what is in memory; the next read loads the file again.</summary>
    public void Reload()
    {
        _values.Clear();
        _loaded = false;
    }

    private void Save()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, int> pair in _values)
                writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(FilePath, buffer.WrittenSpan);
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        LoadProblem = null;
        KeptAsidePath = null;
        if (!File.Exists(FilePath))
            return;

        string? problem = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
            }
            else
            {
                foreach (JsonProperty property in document.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int value))
                        _values[property.Name] = value;
                    else
                        problem ??= $"the value of '{property.Name}' is not a 32-bit integer";
                }
            }
        }
        catch (JsonException e)
        {
            problem = "the file does not parse as JSON: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
        }

        if (problem is null)
            return;
        LoadProblem = problem;
        try
        {
            KeptAsidePath = AtomicFile.KeepAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadProblem += $" (and it could not be moved aside: {e.Message})";
        }
        Log.Error(KeptAsidePath is null
            ? $"[KeyValueStore::load] Error: '{FilePath}' cannot be read: {LoadProblem}."
            : $"[KeyValueStore::load] Error: '{FilePath}' cannot be read: {LoadProblem}. The file is kept as '{KeptAsidePath}'.");
        // Good entries of a partly damaged file are kept in memory; the next change writes them out.
    }
}
