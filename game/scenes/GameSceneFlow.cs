using System.Numerics;
using Engine;

/// <summary>
/// The playable game scene: the set of <see cref="GameSceneBuilder"/> plus what runs a level on it, wired
/// as the designers wire the scene: the level list and progress, the level loader and sequencer, the
/// audio, and the jelly's set-up per level.
/// </summary>
public static class GameSceneFlow
{
    /// <summary>Height above the plate from which each level's jelly falls (just above the top of the frame).</summary>
    public const float jellyStartY = 4.5f;
    public const float jellyDropDelay = 0.15f;

    public sealed class Parts
    {
        public GameSceneParts set = null!;
        public GameDataManager gameData = null!;
        public LevelLoader loader = null!;
        public LevelManager manager = null!;
        public GameAudio.Rig audio = null!;
        public LevelCatalog catalog = null!;
        public JellyInjectionSim dye = null!;
        public PaintBuilder.Parts paint = null!;
    }

    public static Parts build(Scene scene)
    {
        var p = new Parts { set = GameSceneBuilder.build(scene, showLevel: false) };
        p.catalog = LevelCatalog.load();
        p.gameData = PersistenceSetup.addGameDataManager(scene, p.catalog.levels);
        p.audio = GameAudio.install();
        p.audio.jellyAudio._elasticMesh = p.set.elasticMesh;

        // the dye simulation is made before the level flow so that it has started when the first level clears it
        p.dye = JellyInjectionSimBuilder.build(scene);

        var cameraPose = new GameObject("Default Camera Pose", scene);
        cameraPose.Transform.SetPositionAndRotation(p.set.camera.Transform.Position, p.set.camera.Transform.Rotation);

        // filled in while inactive, so the components wake up with their scene data in place
        var flow = new GameObject("Level Flow", scene);
        flow.SetActive(false);
        p.loader = flow.AddComponent<LevelLoader>();
        p.loader._injectionSim = p.dye;
        p.loader._jellyMesh = p.set.jellyRenderer;
        p.loader._elasticMesh = p.set.elasticMesh;
        p.loader._ground = p.set.ground;
        p.loader._defaultCameraPos = cameraPose.Transform;
        p.loader._jellyStartY = jellyStartY;
        p.loader._jellyDropWiggleUpStrength = GameSceneBuilder.dropWiggleUp;
        p.loader._jellyDropWiggleAroundStrength = GameSceneBuilder.dropWiggleAround;
        p.loader._jellyDropAnimationDelay = jellyDropDelay;
        var shaper = flow.AddComponent<LevelJellyShape>();
        shaper._set = p.set;
        shaper._loader = p.loader;
        p.manager = flow.AddComponent<LevelManager>();
        p.manager._levelLoader = p.loader;
        // the level's mechanics join _mechanics of both the loader and the sequencer as they are built
        p.set.jelly.Transform.Position = new Vector3(0, jellyStartY, 0);
        p.paint = PaintBuilder.build(scene, p.loader, p.manager, p.dye);
        flow.AddComponent<DyeStirKey>()._sim = p.dye;
        var shadow = flow.AddComponent<JellyShadow>();
        shadow._jelly = p.set.jelly.Transform;
        shadow._receivers.Add(p.set.plate);
        shadow._receivers.Add(p.set.ground);
        flow.SetActive(true);
        return p;
    }
}
