using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Particles;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A particle system holding about 1000 live particles (gravity, drag, size and colour over life): one
/// frame of its simulation with the quad batch rebuilt, and, in a hidden 540x960 window (run under a
/// virtual display), the camera drawing that batch additively in its one draw call and the frame swapped.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParticleBenchmarks
{
    private ParticleSystem _system = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(Screen.DefaultWidth, Screen.DefaultHeight, nameof(ParticleBenchmarks), "particle bench");
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -6f);
        _camera = cam.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = new Color(0.05f, 0.04f, 0.1f);
        var go = new GameObject("Particles");
        go.SetActive(false);
        _system = go.AddComponent<ParticleSystem>();
        _system.MaxParticles = 1200;
        _system.RateOverTime = 1000f;
        _system.StartLifetime = new Vector2(0.8f, 1.2f);
        _system.StartSpeed = new Vector2(1f, 3f);
        _system.StartSize = new Vector2(0.1f, 0.3f);
        _system.Shape = ParticleShape.Sphere;
        _system.GravityModifier = 0.3f;
        _system.Drag = 0.5f;
        _system.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        _system.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.5f, 0.8f, 0f));
        go.SetActive(true);
        for (int i = 0; i < 120; i++) _system.Simulate(1f / 60f);
        if (_system.ParticleCount < 900) throw new InvalidOperationException("the system did not fill up");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

    [Benchmark]
    public void Simulate1000Particles() => _system.Simulate(1f / 60f);

    [Benchmark]
    public void Draw1000Particles540x960()
    {
        Raylib.BeginDrawing();
        _camera.Render();
        Raylib.EndDrawing();
    }
}
