using System.Globalization;

namespace App;

/// <summary>Frame times of a run, reported as percentiles for --bench.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);
    private readonly List<double> _loadingMs = new();

    /// <summary>Adds a frame; <paramref name="whileLoading"/> marks a frame that ran while a scene was loading in the background.</summary>
    public void Add(double milliseconds, bool whileLoading = false)
    {
        _ms.Add(milliseconds);
        if (whileLoading) _loadingMs.Add(milliseconds);
    }

    /// <summary>The last background scene load's duration in seconds (request to uncovered screen), when there was one.</summary>
    public double? LoadSeconds { get; set; }

    public int Count => _ms.Count;

    /// <summary>
    /// One JSON line: the frames counted (the first <paramref name="skipWarmup"/> are left out: shader
    /// compiles and first uploads), the 50th, 90th, 95th and 99th percentile and the worst frame in ms; with
    /// a background scene load, also its frames (all of them), its worst frame and its duration in seconds.
    /// </summary>
    public string ToJson(int skipWarmup = 10)
    {
        var sorted = _ms.Skip(Math.Min(skipWarmup, Math.Max(0, _ms.Count - 1))).OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];
        static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        return $"{{\"frames\":{sorted.Length},\"p50_ms\":{F(P(0.5))},\"p90_ms\":{F(P(0.9))},\"p95_ms\":{F(P(0.95))},\"p99_ms\":{F(P(0.99))},\"max_ms\":{F(sorted.Length == 0 ? 0 : sorted[^1])}{Loading(F)}}}";
    }

    private string Loading(Func<double, string> f) =>
        _loadingMs.Count == 0 ? "" : $",\"load_frames\":{_loadingMs.Count},\"load_max_ms\":{f(_loadingMs.Max())}" + (LoadSeconds is { } s ? $",\"load_s\":{f(s)}" : "");
}
