using System.Numerics;
using Engine;

namespace GameScenes;

/// <summary>
/// Builds what puts each level on the set's plate and runs it, wired as the designers wire the scene:
/// the level loader (the level's looks, the jelly's fall from above the frame and its landing wobble, the
/// dye cleared to the level's colour), the jelly's shapes per level, the mechanic sequencer, the jelly's
/// contact shadow and the dye key. The level's mechanics join through <see cref="GameSceneBuilder.addMechanic"/>.
/// </summary>
public static class LevelFlowBuilder
{
    /// <summary>Height above the plate from which each level's jelly falls (just above the top of the frame).</summary>
    public const float jellyStartY = 4.5f;
    public const float jellyDropDelay = 0.15f;

    public static LevelFlowParts build(Scene scene, GameSetParts set, JellyInjectionSim dye)
    {
        var parts = new LevelFlowParts();
        var cameraPose = new GameObject("Default Camera Pose", scene);
        cameraPose.Transform.SetPositionAndRotation(set.camera.Transform.Position, set.camera.Transform.Rotation);

        // filled in while inactive, so the components wake up with their scene data in place
        parts.root = new GameObject("Level Flow", scene);
        parts.root.SetActive(false);
        parts.loader = parts.root.AddComponent<LevelLoader>();
        parts.loader._injectionSim = dye;
        parts.loader._jellyMesh = set.jellyRenderer;
        parts.loader._elasticMesh = set.elasticMesh;
        parts.loader._ground = set.ground;
        parts.loader._defaultCameraPos = cameraPose.Transform;
        parts.loader._jellyStartY = jellyStartY;
        parts.loader._jellyDropWiggleUpStrength = dropWiggleUp;
        parts.loader._jellyDropWiggleAroundStrength = dropWiggleAround;
        parts.loader._jellyDropAnimationDelay = jellyDropDelay;
        var shaper = parts.shaper = parts.root.AddComponent<LevelJellyShape>();
        shaper._jellyRenderer = set.jellyRenderer;
        shaper._elasticMesh = set.elasticMesh;
        shaper._loader = parts.loader;
        parts.manager = parts.root.AddComponent<LevelManager>();
        parts.manager._levelLoader = parts.loader;
        parts.loader._mechanics = parts.manager._mechanics;
        set.jelly.Transform.Position = new Vector3(0, jellyStartY, 0);
        parts.root.AddComponent<DyeStirKey>()._sim = dye;
        var stir = parts.root.AddComponent<JellyWobbleStir>();
        stir._elasticMesh = set.elasticMesh;
        stir._sim = dye;
        var shadow = parts.root.AddComponent<JellyShadow>();
        shadow._jelly = set.jelly.Transform;
        shadow._receivers.Add(set.plate);
        shadow._receivers.Add(set.ground);
        parts.root.SetActive(true);
        return parts;
    }

    /// <summary>The landing wobble's strengths, up and around (the soft body's drop effect).</summary>
    public const float dropWiggleUp = 3.2f;
    public const float dropWiggleAround = 1.1f;
}
