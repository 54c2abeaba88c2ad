using System.Globalization;
using System.Text;

namespace App;

/// <summary>
/// Frame times of a run, reported as percentiles for --bench: over the whole run, and for each stage of the
/// game the frames ran in (with what each frame allocated on the frame loop's thread and the gen2
/// collections that happened during the stage's frames).
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);
    private readonly List<double> _loadingMs = new();
    private readonly List<bool> _loading = new(4096);
    private readonly List<(string stage, double ms, long allocated, int gen2)> _staged = new(4096);

    /// <summary>Adds a frame; <paramref name="whileLoading"/> marks a frame that ran while a scene was loading in the background.</summary>
    public void Add(double milliseconds, bool whileLoading = false)
    {
        _ms.Add(milliseconds);
        _loading.Add(whileLoading);
        if (whileLoading) _loadingMs.Add(milliseconds);
    }

    /// <summary>Adds a frame with its stage, the bytes it allocated and the gen2 collections during it.</summary>
    public void Add(double milliseconds, bool whileLoading, string stage, long allocatedBytes, int gen2Collections)
    {
        Add(milliseconds, whileLoading);
        _staged.Add((stage, milliseconds, allocatedBytes, gen2Collections));
    }

    private readonly List<(int frame, double ms, long allocated)> _levelLoads = new();

    /// <summary>Marks the frame added last as one that put a level on the plate: the report names each such frame.</summary>
    public void LevelLoaded()
    {
        if (_staged.Count == 0) return;
        var (_, ms, allocated, _) = _staged[^1];
        _levelLoads.Add((_staged.Count, ms, allocated));
    }

    private double? _firstSwap, _firstPlayable;
    private long? _rss600;
    private string? _memory600;

    /// <summary>
    /// Where the resident memory goes, in MiB: the collections so far by generation (counts), the large-object
    /// heap after the last collection, the managed heap (in use and committed), what the engine
    /// holds on the device by kind, the pictures kept beside it, and the code the runtime compiled.
    /// </summary>
    private static string MemoryParts()
    {
        var gc = GC.GetGCMemoryInfo();
        var device = Engine.Graphics.MemoryFootprint();
        static string M(long bytes) => F(bytes / 1048576.0);
        var gens = gc.GenerationInfo;
        string collections = $"\"gen0_collections\":{GC.CollectionCount(0)},\"gen1_collections\":{GC.CollectionCount(1)},\"gen2_collections\":{GC.CollectionCount(2)}";
        string large = gens.Length > 3 ? $",\"gc_large\":{M(gens[3].SizeAfterBytes)}" : "";
        return $"{{{collections}{large},\"gc_heap\":{M(gc.HeapSizeBytes)},\"gc_committed\":{M(gc.TotalCommittedBytes)},\"render_textures\":{M(device.RenderTextures)},\"textures\":{M(device.Textures)},\"atlas\":{M(device.Atlas)},\"meshes\":{M(device.Meshes)},\"pictures_kept\":{M(device.PicturesKept)},\"jit_code\":{M(System.Runtime.JitInfo.GetCompiledILBytes())}}}";
    }

    /// <summary>
    /// Notes, after a frame's swap, the moments of start-up: the first swap and the first frame of a level
    /// (seconds since the process started), and the resident memory after 600 frames.
    /// </summary>
    public void Milestones(int frame, string stage)
    {
        if (_firstSwap is null) _firstSwap = SinceStart();
        if (frame <= 12) Engine.StartupMarks.Mark($"frame{frame}");
        if (_firstPlayable is null && stage is not ("MENU" or "LOADING")) _firstPlayable = SinceStart();
        if (frame == 600)
        {
            _rss600 = Environment.WorkingSet;
            _memory600 = MemoryParts();
        }
    }

    private static double SinceStart() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>The last background scene load's duration in seconds (request to uncovered screen), when there was one.</summary>
    public double? LoadSeconds { get; set; }

    public int Count => _ms.Count;

    /// <summary>
    /// One JSON line: the frames counted (the first <paramref name="skipWarmup"/> are left out: shader
    /// compiles and first uploads), the 50th, 90th, 95th and 99th percentile and the worst frame in ms; with
    /// a background scene load, also its frames (all of them), its worst frame and its duration in seconds;
    /// with stages, for each: frames, p50, p99, worst frame, mean bytes allocated a frame, gen2 collections, and
    /// its slowest frames (their number in the run, ms and bytes allocated); and every frame that put a level
    /// on the plate (<see cref="LevelLoaded"/>) with its number in the run, ms and bytes allocated.
    /// </summary>
    public string ToJson(int skipWarmup = 10)
    {
        int skip = Math.Min(skipWarmup, Math.Max(0, _ms.Count - 1));
        var sorted = _ms.Skip(skip).OrderBy(x => x).ToArray();
        return $"{{\"frames\":{sorted.Length},\"p50_ms\":{F(P(sorted, 0.5))},\"p90_ms\":{F(P(sorted, 0.9))},\"p95_ms\":{F(P(sorted, 0.95))},\"p99_ms\":{F(P(sorted, 0.99))},\"max_ms\":{F(sorted.Length == 0 ? 0 : sorted[^1])}{Loading()}{OutsideLoads(skip)}{StartUp()}{Stages(skip)}{LevelLoads()}}}";
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static double P(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];

    /// <summary>The counted frames outside scene loads (a load's frames run under its cover): the frames a player plays.</summary>
    private string OutsideLoads(int skip)
    {
        if (_loadingMs.Count == 0) return "";
        var ms = _ms.Skip(skip).Where((_, i) => !_loading[skip + i]).OrderBy(x => x).ToArray();
        if (ms.Length == 0) return "";
        return $",\"outside_loads\":{{\"frames\":{ms.Length},\"p50_ms\":{F(P(ms, 0.5))},\"p99_ms\":{F(P(ms, 0.99))},\"max_ms\":{F(ms[^1])}}}";
    }

    private string Loading() =>
        _loadingMs.Count == 0 ? "" : $",\"load_frames\":{_loadingMs.Count},\"load_max_ms\":{F(_loadingMs.Max())}" + (LoadSeconds is { } s ? $",\"load_s\":{F(s)}" : "");

    private string StartUp() =>
        (_firstSwap is { } a ? $",\"first_swap_s\":{F(a)}" : "") + (_firstPlayable is { } b ? $",\"first_playable_s\":{F(b)}" : "")
        + (_rss600 is { } r ? $",\"rss_600_mb\":{F(r / 1048576.0)}" : "") + (_memory600 is { } m ? $",\"memory_600_mb\":{m}" : "") + Marks();

    /// <summary>The start-up's moments (seconds since the process started), when they were kept.</summary>
    private static string Marks()
    {
        var marks = Engine.StartupMarks.All;
        if (marks.Count == 0) return "";
        return ",\"startup_s\":{" + string.Join(",", marks.Select(m => $"\"{m.name}\":{F(m.seconds)}")) + "}";
    }

    // the frames that put a level on the plate: [frame of the run, ms, bytes allocated]
    private string LevelLoads() => _levelLoads.Count == 0 ? ""
        : ",\"level_loads\":[" + string.Join(",", _levelLoads.Select(l => $"[{l.frame},{F(l.ms)},{l.allocated.ToString(CultureInfo.InvariantCulture)}]")) + "]";

    /// <summary>How many of a stage's slowest frames the report names.</summary>
    public const int WorstFrames = 3;

    private string Stages(int skip)
    {
        if (_staged.Count == 0) return "";
        var counted = _staged.Skip(skip).Select((f, i) => (f.stage, f.ms, f.allocated, f.gen2, frame: skip + i + 1)).ToList();
        var sb = new StringBuilder(",\"gen2\":").Append(counted.Sum(f => f.gen2)).Append(",\"stages\":{");
        bool first = true;
        foreach (var group in counted.GroupBy(f => f.stage))
        {
            var ms = group.Select(f => f.ms).OrderBy(x => x).ToArray();
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(group.Key).Append("\":{\"frames\":").Append(ms.Length)
                .Append(",\"p50_ms\":").Append(F(P(ms, 0.5))).Append(",\"p99_ms\":").Append(F(P(ms, 0.99))).Append(",\"max_ms\":").Append(F(ms[^1]))
                .Append(",\"alloc_b_per_frame\":").Append(((long)group.Average(f => (double)f.allocated)).ToString(CultureInfo.InvariantCulture))
                .Append(",\"gen2\":").Append(group.Sum(f => f.gen2)).Append(",\"worst\":[");
            // the slowest frames of the stage, to find the hitches: [frame of the run, ms, bytes allocated]
            bool firstWorst = true;
            foreach (var w in group.OrderByDescending(f => f.ms).Take(WorstFrames))
            {
                if (!firstWorst) sb.Append(',');
                firstWorst = false;
                sb.Append('[').Append(w.frame).Append(',').Append(F(w.ms)).Append(',').Append(w.allocated.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            sb.Append("]}");
        }
        return sb.Append('}').ToString();
    }
}
