using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Raylib = Raylib_cs.Raylib;
using GameScenes;

/// <summary>
/// What the target's outline costs at 540x960 in a hidden window (run under a virtual display): whole game
/// frames while shaping, the camera moving a hair every frame (as under a vibration's shake) so that the
/// outline is drawn again each time, against the same frames with the outline switched off. The
/// difference is the outline's share of a frame at its worst; with a still camera it is not redrawn at all.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class OutlineBenchmarks
{
    private GameSceneParts _parts = null!;
    private OutlineCreator _outline = null!;
    private string _dataDir = null!;
    private Vector3 _cameraHome;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(Screen.DefaultWidth, Screen.DefaultHeight, nameof(OutlineBenchmarks), "outline bench");
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        _dataDir = Directory.CreateTempSubdirectory("jelly-bench-").FullName;
        Engine.Storage.DataFolder.Override(_dataDir);
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        Scenes.Register(GameSceneBuilder.SceneName, scene => _parts = GameSceneBuilder.build(scene));
        Scenes.Load(GameSceneBuilder.SceneName);
        for (int i = 0; i < 600 && _parts.set.jelly.Transform.Position != Vector3.Zero; i++) Frame();
        _outline = EngineObject.FindFirstObjectByType<OutlineCreator>() ?? throw new InvalidOperationException("no outline in the game scene");
        _cameraHome = _parts.set.camera.Transform.Position;
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchWindow.Close();
        Engine.Storage.DataFolder.Override(null);
        Directory.Delete(_dataDir, recursive: true);
    }

    private void Frame()
    {
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    private void NudgeCamera() => _parts.set.camera.Transform.Position = _cameraHome + new Vector3((++_frame & 1) * 0.001f, 0f, 0f);

    [Benchmark(Baseline = true)]
    public void FrameWithoutOutline()
    {
        _outline.Enabled = false;
        NudgeCamera();
        Frame();
    }

    [Benchmark]
    public void FrameRedrawingTheOutline()
    {
        _outline.Enabled = true;
        NudgeCamera();
        Frame();
    }
}
