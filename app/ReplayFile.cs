using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace App;

/// <summary>
/// A recorded run: a first JSON line with the format, the game's version, the seed, the frame time, the
/// window size, the clock at the start and the number of frames; then one JSON line per frame whose input
/// differs from the frame before ({"f":frame,"p":[x,y],"d":held,"pe":press event,"re":release event,"k":[keys]}).
/// A file of another format or game version, or a damaged one, is refused with a <see cref="ReplayFileException"/>.
/// </summary>
public sealed class ReplayFile
{
    public const string Kind = "jelly-replay";
    /// <summary>
    /// read accepts only this exact number, so a change to the line layout needs a new one; files
    /// with the earlier number are then refused, not converted.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The largest replay file read: a recording of hours of constant input stays far below it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The version of the game that records and replays.</summary>
    public static string GameVersion => AppVersion.Text;

    public int seed { get; init; }
    public float frameTime { get; init; }
    public int width { get; init; }
    public int height { get; init; }
    /// <summary>
    /// Unix time in seconds; GameApp adds the run's elapsed time to it, which gives a replay the
    /// recording's clock.
    /// </summary>
    public long startClock { get; init; }
    /// <summary>
    /// The index is the frame number, with one entry for each frame, changed or not.
    /// </summary>
    public IReadOnlyList<InputFrame> frames { get; init; } = [];

    public void write(string path)
    {
        var sb = new StringBuilder();
        var header = new JsonObject
        {
            ["replay"] = Kind,
            ["format"] = FormatVersion,
            ["game"] = GameVersion,
            ["seed"] = seed,
            ["frameTime"] = frameTime,
            ["size"] = new JsonArray(width, height),
            ["start"] = startClock,
            ["frames"] = frames.Count,
        };
        sb.Append(header.ToJsonString()).Append('\n');
        InputFrame previous = InputFrame.Idle;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // sameAs compares the key arrays by content; the record's own equality compares them
            // by reference and could write lines for unchanged frames.
            if (f.sameAs(previous)) continue;
            previous = f;
            var line = new JsonObject
            {
                ["f"] = i,
                ["p"] = new JsonArray(f.position.X, f.position.Y),
                ["d"] = f.pressed,
                ["pe"] = f.pressEvent,
                ["re"] = f.releaseEvent,
                ["k"] = new JsonArray(f.keys.Select(k => (JsonNode)k.ToString()).ToArray()),
            };
            sb.Append(line.ToJsonString()).Append('\n');
        }
        // The text is complete before the file is touched. A failed write goes up to the caller,
        // where GameApp reports it and still ends the run normally.
        Engine.Storage.AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>Reads a replay; <see cref="ReplayFileException"/> says why one cannot be played.</summary>
    public static ReplayFile read(string path)
    {
        string[] lines;
        try
        {
            // only a regular file, and only up to the cap: a pipe would hang the start, a device never ends
            lines = Encoding.UTF8.GetString(Engine.Storage.RegularFile.ReadAllBytes(path, MaxFileBytes)).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"the replay file '{path}' cannot be read: {e.Message}");
        }
        if (lines[^1].Length == 0) lines = lines[..^1];
        string Damaged(string why) => $"the replay file '{path}' is damaged: {why}";
        if (lines.Length == 0) throw new ReplayFileException(Damaged("it is empty"));
        try
        {
            var header = JsonNode.Parse(lines[0]) as JsonObject ?? throw new ReplayFileException(Damaged("the first line is not a JSON object"));
            if ((string?)header["replay"] != Kind) throw new ReplayFileException($"the file '{path}' is not a replay of this game");
            int format = (int?)header["format"] ?? throw new ReplayFileException(Damaged("no format"));
            string game = (string?)header["game"] ?? throw new ReplayFileException(Damaged("no game version"));
            if (format != FormatVersion || game != GameVersion)
                throw new ReplayFileException($"the replay file '{path}' was recorded by another version of the game ({game}, format {format}; this is {GameVersion}, format {FormatVersion})");
            int count = (int?)header["frames"] ?? throw new ReplayFileException(Damaged("no frame count"));
            float frameTime = (float?)header["frameTime"] ?? throw new ReplayFileException(Damaged("no frame time"));
            var size = header["size"] as JsonArray ?? throw new ReplayFileException(Damaged("no window size"));
            if (size.Count != 2) throw new ReplayFileException(Damaged("the window size is not two numbers"));
            int width = (int)size[0]!, height = (int)size[1]!;
            long start = (long?)header["start"] ?? 0;
            if (ReplayHeaderLimits.Check(count, frameTime, width, height, start) is { } why) throw new ReplayFileException(Damaged(why));
            var frames = new InputFrame[count];
            InputFrame current = InputFrame.Idle;
            int from = 0;
            for (int n = 1; n < lines.Length; n++)
            {
                if (lines[n].Length == 0) continue;
                var o = JsonNode.Parse(lines[n]) as JsonObject ?? throw new ReplayFileException(Damaged($"line {n + 1} is not a JSON object"));
                int f = (int?)o["f"] ?? throw new ReplayFileException(Damaged($"line {n + 1} has no frame"));
                if (f < from || f >= count) throw new ReplayFileException(Damaged($"line {n + 1}: frame {f} is out of order or past the end"));
                for (; from < f; from++) frames[from] = current with { pressEvent = false, releaseEvent = false };
                var p = o["p"] as JsonArray ?? throw new ReplayFileException(Damaged($"line {n + 1} has no pointer position"));
                var keys = (o["k"] as JsonArray ?? []).Select(k => Enum.TryParse<Key>((string?)k, out var key) ? key : throw new ReplayFileException(Damaged($"line {n + 1} names an unknown key '{k}'"))).ToArray();
                if (p.Count != 2) throw new ReplayFileException(Damaged($"line {n + 1}: the pointer position is not two numbers"));
                var position = new Vector2((float)p[0]!, (float)p[1]!);
                if (!ReplayHeaderLimits.IsPointer(position)) throw new ReplayFileException(Damaged($"line {n + 1}: the pointer position is out of range"));
                current = new InputFrame((bool?)o["d"] ?? false, position, (bool?)o["pe"] ?? false, (bool?)o["re"] ?? false, keys);
                frames[from++] = current;
            }
            for (; from < count; from++) frames[from] = current with { pressEvent = false, releaseEvent = false };
            return new ReplayFile
            {
                seed = (int?)header["seed"] ?? 0,
                frameTime = frameTime,
                width = width,
                height = height,
                startClock = start,
                frames = frames,
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            throw new ReplayFileException(Damaged(e.Message));
        }
    }
}

/// <summary>A replay file that cannot be played, with the line for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
