using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>The soft body of a 10,000-vertex jelly: one frame step, and one ray cast against its live shape.</summary>
[MemoryDiagnoser]
public class JellyBenchmarks
{
    private ElasticMesh _jelly = null!;
    private ElasticMesh _settled = null!;
    private int _frame;
    private Ray _down;
    private Ray _slanted;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var initial = BenchMeshes.Blob(100, 100, 1.0f, 0.8f, 0f);
        var final = BenchMeshes.Blob(100, 100, 1.1f, 0.6f, 0.25f);
        var parameters = BenchJellies.Parameters();
        _jelly = BenchJellies.Make(initial, final, parameters);
        _settled = BenchJellies.Make(initial, final, parameters);
        for (int i = 0; i < 600; i++) _settled.step(1f / 60f);
        _down = new Ray(new Vector3(0.13f, 5f, -0.21f), -Vector3.UnitY);
        _slanted = new Ray(new Vector3(0f, 4f, -5f), new Vector3(0.1f, -0.6f, 1f));
    }

    /// <summary>Keeps the body wobbling: a landing kick every 2 s of frames (its cost is spread over them).</summary>
    private void KeepWobbling()
    {
        if (++_frame % 120 == 0) _jelly.dropEffect(2f, 1.5f);
    }

    /// <summary>A frame of a wobbling jelly (every vertex moving).</summary>
    [Benchmark]
    public void FrameStep()
    {
        KeepWobbling();
        _jelly.step(1f / 60f);
    }

    /// <summary>A frame of a wobbling jelly under a tool's pull.</summary>
    [Benchmark]
    public void FrameStepWithPull()
    {
        KeepWobbling();
        _jelly.addForce(new Vector3(0.01f, 0f, 0.005f));
        _jelly.step(1f / 60f);
    }

    /// <summary>A frame of a jelly at rest.</summary>
    [Benchmark]
    public void FrameStepSettled() => _settled.step(1f / 60f);

    [Benchmark]
    public Vector3? RaycastDown() => _jelly.raycastMesh(_down);

    [Benchmark]
    public Vector3? RaycastSlanted() => _jelly.raycastMesh(_slanted);
}
