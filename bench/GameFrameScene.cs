using System.Numerics;
using Engine;
using Raylib = Raylib_cs.Raylib;
using GameScenes;

/// <summary>
/// The game as the app runs it, in the benchmark's window: the save database on a throw-away data folder,
/// then the game scene with its level flow and dye simulation; each frame is the app's frame (the
/// world's step at a fixed 1/60 s, which clears the window, then the swap). Stepped until the jelly has landed before it is measured.
/// </summary>
public sealed class GameFrameScene : IFrameScene
{
    private readonly string _dataFolder;

    public GameFrameScene(int settleFrames = 120)
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "jelly-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Engine.Storage.DataFolder.Override(_dataFolder);
        Time.FixedFrameTime = 1f / 60f;
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        Scenes.Register(GameSceneBuilder.SceneName, scene => Parts = GameSceneBuilder.build(scene));
        Scenes.Load(GameSceneBuilder.SceneName);
        for (int i = 0; i < settleFrames; i++) Frame();
    }

    public GameSceneParts Parts { get; private set; } = null!;

    public string Name => "game";

    /// <summary>The jelly's bounds in the world now (after it has landed: its resting size and place).</summary>
    public Bounds JellyBounds => Parts.set.jellyRenderer.Bounds;

    public void Frame()
    {
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        FrameShot.TakeIfAsked();
        Raylib.EndDrawing();
    }

    /// <summary>The floor sphere that matches this scene's jelly and camera.</summary>
    public LitSphereFloor MatchingSphere()
    {
        var b = JellyBounds;
        float radius = MathF.Max(b.Extents.X, b.Extents.Z);
        var cam = Parts.set.camera;
        return new LitSphereFloor(b.Center, radius, cam.Transform.Position, GameSetBuilder.cameraTarget, cam.FieldOfView);
    }

    public void Dispose()
    {
        World.Reset();
        Time.FixedFrameTime = null;
        Engine.Storage.DataFolder.Override(null);
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // a temporary folder left behind is harmless
        }
    }
}
