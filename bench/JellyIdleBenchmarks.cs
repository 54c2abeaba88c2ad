using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

/// <summary>
/// The jelly's frame step as the game runs it: one step per displayed frame, with an idle pause before each
/// (caches have cooled). Only this class's own job (one call per iteration) measures that: a job given on
/// the command line, such as --job short, makes many calls per pause and so measures steps that follow
/// each other closely.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 100, invocationCount: 1)]
public class JellyIdleBenchmarks
{
    private ElasticMesh _jelly = null!;
    private ElasticMesh _dome = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var parameters = BenchJellies.Parameters();
        _jelly = BenchJellies.Make(BenchMeshes.Blob(100, 100, 1.0f, 0.8f, 0f), BenchMeshes.Blob(100, 100, 1.1f, 0.6f, 0.25f), parameters);
        var meshes = Path.Combine(AppContext.BaseDirectory, "assets", "meshes");
        _dome = BenchJellies.Make(ObjLoader.Load(Path.Combine(meshes, "dome.obj")), ObjLoader.Load(Path.Combine(meshes, "heart.obj")), parameters);
        // a few calls per iteration would leave the step in its first, unoptimised compilation: run it hot first
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 3000)
            foreach (var jelly in new[] { _jelly, _dome }) jelly.step(1f / 60f);
    }

    /// <summary>The rest of a 60 Hz frame.</summary>
    [IterationSetup]
    public void Idle()
    {
        if (_frame++ % 60 == 0) // the warm-up has let the bodies settle: keep them wobbling over the few calls measured
        {
            _jelly.dropEffect(2f, 1.5f);
            _dome.dropEffect(2f, 1.5f);
        }
        Thread.Sleep(5);
    }

    /// <summary>A frame of a wobbling 10,000-vertex jelly after an idle pause.</summary>
    [Benchmark]
    public void FrameStepAfterIdle() => _jelly.step(1f / 60f);

    /// <summary>A frame of the shipped dome (4,442 vertices) after an idle pause.</summary>
    [Benchmark]
    public void DomeFrameStepAfterIdle() => _dome.step(1f / 60f);
}
