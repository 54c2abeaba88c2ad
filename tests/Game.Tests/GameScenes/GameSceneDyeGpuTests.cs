using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.GameScenes;

/// <summary>The dye simulation seen on the jelly in the playable scene.</summary>
public class GameSceneDyeGpuTests : DataFolderTest
{
    private static (GameSceneFlow.Parts game, RenderTexture frame) Start()
    {
        World.Reset();
        Screen.SetSize(Gpu.Width, Gpu.Height); // the game's portrait window, as the app opens it
        Scenes.Register("Boot", s => PersistenceSetup.addDatabase(s, PersistenceSetup.shippedSaveList()));
        Scenes.Load("Boot");
        GameSceneFlow.Parts? parts = null;
        Scenes.Register("GameScene", s => parts = GameSceneFlow.build(s));
        Scenes.Load("GameScene");
        var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        parts!.set.camera.TargetTexture = rt;
        return (parts, rt);
    }

    /// <summary>Pixels around the top of the jelly (screen space, bottom-up rows).</summary>
    private static List<Vector3> JellyTop(GameSceneFlow.Parts game, RenderTexture rt)
    {
        var px = rt.ReadPixels()!;
        var c = game.set.camera.WorldToScreenPoint(new Vector3(0, 0.7f, 0));
        int cx = (int)c.X, cy = rt.Height - 1 - (int)c.Y;
        var list = new List<Vector3>();
        for (int y = cy - 60; y <= cy + 60; y += 3)
            for (int x = cx - 90; x <= cx + 90; x += 3)
            {
                int i = (y * rt.Width + x) * 4;
                list.Add(new Vector3(px[i], px[i + 1], px[i + 2]));
            }
        return list;
    }

    [GpuFact]
    public void The_jelly_shows_the_levels_colour_then_the_dye_swirled_into_it() => Gpu.Run(() =>
    {
        var (game, rt) = Start();
        using var _ = rt;
        World.Step(150, 1f / 60f); // the jelly has landed
        var jellyColour = game.loader.currentLevelData!.initialJellyColor;
        var want = Vector3.Normalize(new Vector3(jellyColour.R, jellyColour.G, jellyColour.B));
        static bool Near(Vector3 c, Vector3 dir) => c.Length() > 0.2f && Vector3.Distance(Vector3.Normalize(c), dir) < 0.15f;

        var before = JellyTop(game, rt);
        Assert.True(before.Count(c => Near(c, want)) > before.Count * 0.8f, "the jelly is in the level's colour");
        int otherBefore = before.Count(c => !Near(c, want)); // the highlight

        Pointer.Tap(Key.D);
        Pointer.Hold(Key.D);
        World.Step(90, 1f / 60f);
        Pointer.Release(Key.D);
        World.Step(30, 1f / 60f);
        Assert.True(rt.SavePng(Gpu.ArtifactPath("game-scene-dye.png")));
        var after = JellyTop(game, rt);
        int other = after.Count(c => !Near(c, want));
        Assert.True(other > otherBefore + after.Count * 0.08f, $"{other} of {after.Count} pixels over the jelly are off its colour after stirring, {otherBefore} before");
    });
}
