using Engine;
using GameScenes;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The game scene built from what its loader read ahead on the worker is the scene built by reading
/// everything in the build: the paint boxes come from the read-ahead and are the same boxes.
/// </summary>
public class GameScenePreloadTests : DataFolderTest
{
    private static GameSceneParts BootWithPreload()
    {
        BootSceneBuilder.register();
        Scenes.Load(BootSceneBuilder.SceneName);
        GameSceneParts? parts = null;
        Scenes.Register(GameSceneBuilder.SceneName, s => parts = GameSceneBuilder.build(s), GameScenePreload.declare);
        Scenes.Load(GameSceneBuilder.SceneName);
        return parts!;
    }

    /// <summary>What a player sees of a box and pours from it: its parts' names, meshes and colours, and its pouring values.</summary>
    private static string Describe(Prefab<PaintParticleBox> template)
    {
        var box = template.Instantiate();
        var lines = new List<string> { $"{template.Name} radius {box._spawnRadius} delay {box._spawnDelay} angle {box._selectedAngle} after {box._pourAfter} gravity {box._gravityFactor}" };
        lines.AddRange(box._particlePrefabs.Select(p => "pours " + p.Name));
        foreach (var filter in box.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = filter.GetComponent<MeshRenderer>()!;
            lines.Add($"{filter.GameObject.Name} {filter.SharedMesh!.VertexCount} vertices {renderer.SharedMaterial!.Color} {filter.Transform.LocalScale}");
        }
        EngineObject.DestroyImmediate(box.GameObject);
        return string.Join("\n", lines);
    }

    [Fact]
    public void The_paint_boxes_read_ahead_are_the_boxes_a_build_reads_itself()
    {
        var preloaded = BootWithPreload().paint!.content;
        // read once, by the loader: the build took that reading instead of reading the files again
        Assert.Single(Logs.Infos, l => l.StartsWith("[PaintContent::load]", StringComparison.Ordinal));
        var eager = PaintContent.load();
        Assert.NotSame(eager, preloaded);
        Assert.Equal(eager.boxes.Select(Describe), preloaded.boxes.Select(Describe));
        Assert.Equal(eager.particles.Keys.Order(), preloaded.particles.Keys.Order());
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(eager.mechanics, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }),
            System.Text.Json.JsonSerializer.Serialize(preloaded.mechanics, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        Assert.Empty(Logs.Errors);
    }
}
