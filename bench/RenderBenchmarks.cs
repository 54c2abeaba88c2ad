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
    private GameSceneParts _parts = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("RenderBenchmarks need a display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "render bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Graphics.Initialize();
        World.Reset();
        Log.WriteToConsole = false;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        _parts = GameSceneBuilder.build(Scenes.CreateEmpty(GameSceneBuilder.SceneName));
        for (int i = 0; i < 30; i++) GameFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Graphics.Shutdown();
        Raylib.CloseWindow();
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
        _parts.camera.Render();
        Raylib.EndDrawing();
    }

    private static void GameFrame()
    {
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        Raylib.EndDrawing();
    }
}
