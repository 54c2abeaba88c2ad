using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.GameScenes;

/// <summary>The game scene as a player starts it: the saves load, the level is built and the jelly drops in.</summary>
public class GameSceneFlowTests : DataFolderTest
{
    private readonly List<int> _loaded = new();

    private GameSceneFlow.Parts StartGame(int? storedLevel = null)
    {
        Scenes.Register("Boot", s => PersistenceSetup.addDatabase(s, PersistenceSetup.shippedSaveList()));
        Scenes.Load("Boot");
        if (storedLevel is { } l) PersistenceSetup.dataSO.level = l;
        GameSceneFlow.Parts? parts = null;
        Scenes.Register("GameScene", s => parts = GameSceneFlow.build(s));
        Scenes.Load("GameScene");
        var listener = new GameObject("listener").AddComponent<Listener>();
        listener.seen = _loaded;
        return parts!;
    }

    private sealed class Listener : Behaviour
    {
        public List<int> seen = new();
        protected override void OnEnable() => this.addListener<int>(Events.LEVEL_LOADED, (_, e) => seen.Add(e.data));
    }

    [Fact]
    public void Starting_the_game_drops_the_current_levels_jelly_onto_the_plate()
    {
        var game = StartGame();
        var jelly = game.set.jelly.Transform;

        // first frame: the sequencer asks for the level
        Frames(1);
        Assert.Equal(new[] { 0 }, _loaded);
        var level = game.catalog.levels[0];
        Assert.Same(level, game.loader.currentLevelData);
        Assert.Equal(level.finalMesh!.VertexCount, game.set.elasticMesh.currentMesh!.VertexCount);
        Assert.Same(level.skyboxMaterial, RenderSettings.Skybox);
        Assert.Same(level.groundMaterial, game.set.ground.SharedMaterial);
        Assert.Equal(GameSceneFlow.jellyStartY, jelly.Position.Y, 3);
        Assert.NotNull(game.loader.Transform.Find("Level0"));

        // it falls in under gravity, lands, and the landing is heard
        float fall = MathF.Sqrt(2f * GameSceneFlow.jellyStartY / 9.81f);
        Seconds(GameSceneFlow.jellyDropDelay + fall * 0.5f);
        Assert.InRange(jelly.Position.Y, 0.1f, GameSceneFlow.jellyStartY * 0.9f);
        Seconds(fall * 0.5f + 0.05f);
        Assert.Equal(Vector3.Zero, jelly.Position);
        Assert.True(game.audio.jellyAudio._dropEffect!.IsPlaying);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_returning_player_gets_the_level_their_progress_says()
    {
        var game = StartGame(storedLevel: 3);
        Frames(1);
        Assert.Equal(new[] { 2 }, _loaded);
        Assert.Same(game.catalog.levels[2], game.loader.currentLevelData);
        Assert.Same(game.catalog.levels[2].skyboxMaterial, RenderSettings.Skybox);
    }

    [Fact]
    public void The_contact_shadow_waits_for_the_jelly_to_come_down()
    {
        var game = StartGame();
        var plate = game.set.plate.SharedMaterial!;
        float designed = plate.GetFloat("_ShadowStrength");
        Frames(2);
        Assert.True(plate.GetFloat("_ShadowStrength") < designed * 0.1f);
        Seconds(1.5f);
        Assert.Equal(designed, plate.GetFloat("_ShadowStrength"), 4);
    }
}
