using Engine;

namespace GameScenes;

/// <summary>
/// The playable game scene, "GameScene", wired in one place: the set (<see cref="GameSetBuilder"/>), the
/// level list and progress, the audio, the dye simulation and the level flow (<see cref="LevelFlowBuilder"/>),
/// then the mechanics, each builder handed what it needs and returning what it made, joined to the level
/// flow in play order (<see cref="playOrder"/>), then the screen's interface, to which each mechanic's own
/// pieces are added. All of it is built before the scene's first frame.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>Registers the playable game scene under "GameScene".</summary>
    public static void register() => Scenes.Register(SceneName, scene => build(scene), GameScenePreload.declare);

    public static GameSceneParts build(Scene scene)
    {
        var parts = new GameSceneParts { set = GameSetBuilder.build(scene) };
        parts.catalog = (Scenes.Preloaded<LevelCatalog>(GameScenePreload.LevelsKey) ?? LevelCatalog.load(particleTemplates: TapTapBuilder.pieceTemplates())).requirePlayable();
        parts.gameData = PersistenceSetup.addGameDataManager(scene, parts.catalog.levels);
        parts.audio = GameAudio.install();
        parts.audio.jellyAudio._elasticMesh = parts.set.elasticMesh;

        // the dye simulation is made before the level flow so that it has started when the first level clears it
        parts.dye = JellyInjectionSimBuilder.build(scene, Scenes.Preloaded<JellyInjectionSettings>(GameScenePreload.DyeSettingsKey));
        parts.flow = LevelFlowBuilder.build(scene, parts.set, parts.dye);
        // the finale's first burst would compile the rigid bodies' code and make their world: done here, behind the loading cover
        Physics.WarmRigidBodies();
        Physics.PrepareRigidBodies();
        parts.analytics = addAnalytics(scene, parts.gameData._data);
        parts.haptics = HapticsBuilder.build(scene);
        addLastJellyKeeper(scene, parts.set.elasticMesh, parts.dye);

        // the mechanics: the finale's pieces take the colours the popping left
        parts.shaping = ShapingBuilder.build(scene, parts.set);
        parts.paint = PaintBuilder.build(scene, parts.dye);
        PaintBuilder.buildPainting(scene, parts.paint, parts.dye, parts.set.elasticMesh);
        parts.finale = TapTapBuilder.build(scene, parts.set, parts.dye, parts.paint.pop);
        foreach (var mechanic in playOrder(parts)) addMechanic(parts, mechanic);
        // the first level's jelly is made on a worker while the rest of the scene is built
        parts.flow.loader.prepareLevel(parts.gameData.getCurrentLevel());

        // the interface over the scene, each mechanic adding its pieces to the HUD
        var data = parts.gameData._data;
        parts.hud = HudBuilder.build(scene, data);
        TapTapBuilder.joinHud(parts.hud, parts.finale);
        ShapingBuilder.joinHud(parts.hud, parts.shaping, parts.set.jelly.Transform);
        parts.photo = PhotoPolaroidBuilder.build(scene, parts.hud.completeCard.Transform);
        parts.pause = PauseMenuBuilder.build(scene);
        parts.devPanel = DevPanelBuilder.build(scene, data);
        PaintBuilder.joinHud(parts.hud, parts.paint);
        return parts;
    }

    /// <summary>
    /// The mechanics every level plays, in order (a mechanic joins every level by its place here). The
    /// bonus painting step plays after the popping on every third level and stands aside on the others.
    /// </summary>
    private static BaseMechanic[] playOrder(GameSceneParts parts) =>
    [
        parts.shaping.mechanic,
        parts.paint.drop,
        parts.paint.pop,
        parts.paint.bonus!,
        parts.finale,
    ];

    /// <summary>Keeps each finished jelly for the menu.</summary>
    private static void addLastJellyKeeper(Scene scene, ElasticMesh jelly, JellyInjectionSim dye)
    {
        var go = new GameObject("Last Jelly Keeper", scene);
        go.SetActive(false);
        var keeper = go.AddComponent<LastJellyKeeper>();
        keeper._elasticMesh = jelly;
        keeper._dye = dye;
        go.SetActive(true);
    }

    /// <summary>The level flow's reports to the analytics SDKs.</summary>
    private static AnalyticsManager addAnalytics(Scene scene, DataSO? data)
    {
        var go = new GameObject("Analytics", scene);
        go.SetActive(false);
        var analytics = go.AddComponent<AnalyticsManager>();
        analytics._data = data;
        go.SetActive(true);
        return analytics;
    }

    /// <summary>
    /// Appends a mechanic to the level's play order, the one list the loader sets up for every level it
    /// loads and the sequencer runs. Add mechanics before the scene's first frame, when the first level is loaded.
    /// </summary>
    public static void addMechanic(GameSceneParts parts, BaseMechanic mechanic) => parts.flow.mechanics.Add(mechanic);
}
