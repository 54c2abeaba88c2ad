using BenchmarkDotNet.Attributes;
using Engine;
using Raylib = Raylib_cs.Raylib;
using GameScenes;

/// <summary>
/// The whole frame of the game scene at 540x960 in a hidden window (run under a virtual display): the
/// world's frame (jelly step, render system: sky, ground, plate, the re-uploaded jelly) and the buffer
/// swap that makes the software GL finish drawing. Also the draw alone. The game scene is booted as the
/// game boots it, over an empty data folder of its own, and the first level has landed on the plate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderBenchmarks
{
    /// <summary>The game's default window (the app's --size default).</summary>
    private const int Width = 540, Height = 960;

    private GameSceneParts _parts = null!;
    private string _dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(Width, Height, nameof(RenderBenchmarks), "render bench");
        Screen.SetSize(Width, Height);
        _dataDir = Directory.CreateTempSubdirectory("jelly-bench-").FullName;
        Engine.Storage.DataFolder.Override(_dataDir);
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        Scenes.Register(GameSceneBuilder.SceneName, scene => _parts = GameSceneBuilder.build(scene));
        Scenes.Load(GameSceneBuilder.SceneName);
        for (int i = 0; i < 600 && _parts.set.jelly.Transform.Position != System.Numerics.Vector3.Zero; i++) GameFrame540x960();
        for (int i = 0; i < 30; i++) GameFrame540x960();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchWindow.Close();
        Engine.Storage.DataFolder.Override(null);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark]
    public void GameFrame540x960()
    {
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>Drawing only: the camera renders the scene and the frame is swapped, no simulation.</summary>
    [Benchmark]
    public void DrawOnly540x960()
    {
        Raylib.BeginDrawing();
        _parts.set.camera.Render();
        Raylib.EndDrawing();
    }
}
