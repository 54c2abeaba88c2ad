using GameScenes;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// What a scene costs before the player sees it, headless: the game scene built over the boot scene's save
/// database (a fresh data folder), then its first frame, where every behaviour wakes and starts; and the
/// main menu the same way. One build per iteration, from an empty world (run with --invocationCount 1).
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    private string _dataFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "jelly-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Log.WriteToConsole = false;
    }

    [IterationSetup]
    public void EmptyWorld()
    {
        World.Reset();
        Engine.Storage.DataFolder.Override(_dataFolder);
        Time.FixedFrameTime = 1f / 60f;
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Time.FixedFrameTime = null;
        Engine.Storage.DataFolder.Override(null);
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { /* a temporary folder left behind is harmless */ }
    }

    [Benchmark]
    public void GameSceneAndFirstFrame()
    {
        Scenes.Register(GameSceneBuilder.SceneName, scene => GameSceneBuilder.build(scene));
        Scenes.Load(GameSceneBuilder.SceneName);
        World.Step(1f / 60f);
    }

    [Benchmark]
    public void MainMenuAndFirstFrame()
    {
        MainMenuSceneBuilder.register();
        Scenes.Load(MainMenuSceneBuilder.SceneName);
        World.Step(1f / 60f);
    }
}
