using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Storage;
using VelmoLib;

/// <summary>
/// What gameplay pays per request: one light haptic feedback through the manager (history, the Android
/// engine over the desktop bridge, the camera shake) with the frame after it, against a frame alone;
/// and one analytics report of a level start (two
/// JSON lines appended to analytics.jsonl in a temporary data folder).
/// </summary>
[MemoryDiagnoser]
public class HapticsAndAnalyticsBenchmarks
{
    private HapticManager _haptics = null!;
    private AnalyticsManager _analytics = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false;
        _dataDir = Directory.CreateTempSubdirectory("jelly-bench-analytics-").FullName;
        DataFolder.Override(_dataDir);
        _haptics = new GameObject("HapticManager").AddComponent<HapticManager>();
        _analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        _analytics._data = new DataSO { level = 3 };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Override(null);
        Directory.Delete(_dataDir, recursive: true);
        World.Reset();
    }

    /// <summary>A feedback and the frame that follows it (the shake's tween and the drawing offset).</summary>
    [Benchmark]
    public void LightFeedbackAndFrame()
    {
        _haptics.feedback(HapticFeedbackType.FeedbackLight);
        World.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => World.Step(1f / 60f);

    [Benchmark]
    public void LevelStartReport() => _analytics.dispatchEvent(Events.LEVEL_LOADED, 2);
}
