using BenchmarkDotNet.Attributes;
using Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The whole frame of the game scene at 540x960 in a hidden window (run under a virtual display): the
/// world's frame (jelly step, render system: sky, ground, plate, the re-uploaded jelly) and the buffer
/// swap that makes the software GL finish drawing. Also the draw alone with the jelly at rest.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderBenchmarks
{
    /// <summary>The game's default window (the app's --size default).</summary>
    private const int Width = 540, Height = 960;

    private GameSceneParts _parts = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(Width, Height, nameof(RenderBenchmarks), "render bench");
        Screen.SetSize(Width, Height);
        _parts = GameSceneBuilder.build(Scenes.CreateEmpty(GameSceneBuilder.SceneName));
        for (int i = 0; i < 30; i++) GameFrame540x960();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close();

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
        _parts.camera.Render();
        Raylib.EndDrawing();
    }
}
