using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>The soft body of a 10,000-vertex jelly: one frame step, and one ray cast against its live shape.</summary>
[MemoryDiagnoser]
public class JellyBenchmarks
{
    private ElasticMesh _jelly = null!;
    private Ray _down;
    private Ray _slanted;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var initial = BenchMeshes.Blob(100, 100, 1.0f, 0.8f, 0f);
        var final = BenchMeshes.Blob(100, 100, 1.1f, 0.6f, 0.25f);
        var go = new GameObject("Jelly");
        _jelly = go.AddComponent<ElasticMesh>();
        _jelly._jellyParams = JellyParametersSO.fromFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "jelly_parameters.json"));
        _jelly.init(initial, final);
        _jelly.setPositionFix(40f);
        _jelly.dropEffect(2f, 1.5f);
        for (int i = 0; i < 10; i++) _jelly.step(1f / 60f);
        _down = new Ray(new Vector3(0.13f, 5f, -0.21f), -Vector3.UnitY);
        _slanted = new Ray(new Vector3(0f, 4f, -5f), new Vector3(0.1f, -0.6f, 1f));
    }

    [Benchmark]
    public void FrameStep() => _jelly.step(1f / 60f);

    [Benchmark]
    public void FrameStepWithPull()
    {
        _jelly.addForce(new Vector3(0.01f, 0f, 0.005f));
        _jelly.step(1f / 60f);
    }

    [Benchmark]
    public Vector3? RaycastDown() => _jelly.raycastMesh(_down);

    [Benchmark]
    public Vector3? RaycastSlanted() => _jelly.raycastMesh(_slanted);
}
