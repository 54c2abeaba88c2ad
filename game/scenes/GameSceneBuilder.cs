using Engine;

/// <summary>
/// The playable game scene, "GameScene": the set (<see cref="GameSetBuilder"/>), the level list and
/// progress, the audio, the dye simulation and the level flow (<see cref="LevelFlowBuilder"/>), then the
/// level's mechanics in play order and the screen's interface. A mechanic joins the game by a line in
/// <see cref="mechanicsInPlayOrder"/>; an interface piece (HUD, buttons, panels) by a line in
/// <see cref="interfaceBuilders"/>. Both are built after the rest of the scene, before its first frame.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>
    /// The mechanics every level plays, in order: each entry makes its mechanic's objects in the scene and
    /// returns the mechanic, which <see cref="build"/> hands to <see cref="addMechanic"/>.
    /// </summary>
    private static readonly Func<Scene, GameSceneParts, BaseMechanic>[] mechanicsInPlayOrder =
    [
        ShapingBuilder.mechanic,
        PaintBuilder.dropMechanic,
        PaintBuilder.popMechanic,
        PaintBuilder.paintingStep,
        TapTapBuilder.build,
    ];

    /// <summary>The screen's interface over the scene, built last, each entry wiring to the parts it needs.</summary>
    private static readonly Action<Scene, GameSceneParts>[] interfaceBuilders = [HudBuilder.install, ShapingBuilder.wireOutline, PhotoPolaroidBuilder.install, PauseMenuBuilder.install, DevPanelBuilder.install, PaintBuilder.installHud];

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
        parts.dye = JellyInjectionSimBuilder.build(scene);
        parts.flow = LevelFlowBuilder.build(scene, parts.set, parts.dye);
        // the finale's first burst would compile the rigid bodies' code: done here, behind the loading cover
        Physics.WarmRigidBodies();
        parts.analytics = addAnalytics(scene, parts.gameData._data);
        parts.haptics = HapticsBuilder.build(scene);
        addLastJellyKeeper(scene, parts.set.elasticMesh);

        foreach (var mechanic in mechanicsInPlayOrder) addMechanic(parts, mechanic(scene, parts));
        foreach (var ui in interfaceBuilders) ui(scene, parts);
        return parts;
    }

    /// <summary>Keeps each finished jelly for the menu.</summary>
    private static void addLastJellyKeeper(Scene scene, ElasticMesh jelly)
    {
        var go = new GameObject("Last Jelly Keeper", scene);
        go.SetActive(false);
        go.AddComponent<LastJellyKeeper>()._elasticMesh = jelly;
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
    /// Appends a mechanic to the level flow: the loader sets it up for every level it loads and the
    /// sequencer runs it after the ones added before. Add mechanics before the scene's first frame, when
    /// the first level is loaded.
    /// </summary>
    public static void addMechanic(GameSceneParts parts, BaseMechanic mechanic)
    {
        parts.flow.loader._mechanics.Add(mechanic);
        parts.flow.manager._mechanics.Add(mechanic);
    }
}
