using System.Numerics;
using Engine;

/// <summary>
/// Builds the game scene as the designers set it up: the portrait camera over the plate, the sun, the
/// sky, the ground, the plate and the jelly (mesh filter, renderer with the jelly material, soft body).
/// With <c>showLevel</c> it also puts the current level on the plate (the level chosen by the scene's
/// <see cref="GameDataManager"/>, else the first level of the catalog): the soft body gets the level's
/// start and target shapes, the jelly its material and the level's dye colour, the sky and ground their
/// looks, and the jelly wobbles as if just landed when the scene starts.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    public static readonly Vector3 cameraPosition = new(0f, 6.1f, -6.9f);
    public static readonly Vector3 cameraTarget = new(0f, 0.3f, 0.25f);
    public const float cameraFieldOfView = 42f;
    public static readonly Vector3 sunEuler = new(48f, 28f, 0f);
    public const float dropWiggleUp = 3.2f;
    public const float dropWiggleAround = 1.1f;

    /// <summary>Registers the playable game scene (the set plus the level flow) under "GameScene".</summary>
    public static void register() => Scenes.Register(SceneName, scene => GameSceneFlow.build(scene));

    public static GameSceneParts build(Scene scene, bool showLevel = true, LevelDataSO? level = null)
    {
        var parts = new GameSceneParts();
        parts.root = new GameObject("Set", scene);

        var camObject = new GameObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = cameraPosition;
        camObject.Transform.LookAt(cameraTarget);
        parts.camera = camObject.AddComponent<Camera>();
        parts.camera.FieldOfView = cameraFieldOfView;
        parts.camera.NearClipPlane = 0.1f;
        parts.camera.FarClipPlane = 200f;
        parts.camera.ClearFlags = CameraClearFlags.Skybox;

        var sun = new GameObject("Directional Light", scene);
        sun.Transform.EulerAngles = sunEuler;
        parts.light = sun.AddComponent<Light>();
        parts.light.Color = new Color(1f, 0.97f, 0.92f);
        parts.light.Intensity = 1.05f;
        RenderSettings.AmbientLight = new Color(0.5f, 0.49f, 0.54f);
        RenderSettings.Skybox = defaultSky();

        parts.ground = Solid("Ground", SceneMeshes.ground(), defaultGround(), parts.root.Transform);
        parts.ground.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        parts.plate = Solid("Plate", SceneMeshes.plate(), plateMaterial(), parts.root.Transform);

        parts.jelly = new GameObject("Jelly", scene);
        parts.jelly.AddComponent<MeshFilter>();
        parts.jellyRenderer = parts.jelly.AddComponent<MeshRenderer>();
        parts.jellyRenderer.SharedMaterial = jellyLook(new Material(ShippedAsset.shader("jelly")) { Name = "Jelly" });
        parts.elasticMesh = parts.jelly.AddComponent<ElasticMesh>();
        parts.elasticMesh._jellyParams = JellyParametersSO.loadDefault();
        parts.elasticMesh._meshRenderer = parts.jellyRenderer;

        if (showLevel)
        {
            level ??= currentLevel();
            if (level is not null) GameSceneBuilder.showLevel(parts, level);
        }
        return parts;
    }

    /// <summary>The level the game is on: the scene's progress manager's choice, else the catalog's first level.</summary>
    public static LevelDataSO? currentLevel()
    {
        var manager = EngineObject.FindFirstObjectByType<GameDataManager>();
        if (manager is not null && manager.levels.Count > 0)
        {
            try
            {
                return manager.getCurrentLevel();
            }
            catch (InvalidOperationException)
            {
                // no progress record yet: fall back to the first level
            }
        }
        var catalog = LevelCatalog.load();
        if (catalog.levels.Count > 0) return catalog.levels[0];
        Log.Error("[GameSceneBuilder::currentLevel] No level could be loaded; the plate stays empty.");
        return null;
    }

    /// <summary>Puts a level on the plate: shapes, looks, the dye colour, and a landing wobble on the next frame.</summary>
    public static void showLevel(GameSceneParts parts, LevelDataSO level)
    {
        shapeJelly(parts, level);
        if (level.skyboxMaterial is not null) RenderSettings.Skybox = level.skyboxMaterial;
        if (level.groundMaterial is not null) parts.ground.SharedMaterial = level.groundMaterial;
        parts.jelly.AddComponent<LandingWobble>();
    }

    /// <summary>
    /// Gives the soft body the level's start and target shapes and the jelly its look, with a plain dye
    /// texture of the level's colour until a dye simulation feeds its own.
    /// </summary>
    public static void shapeJelly(GameSceneParts parts, LevelDataSO level)
    {
        parts.level = level;
        var material = jellyLook(level.jellyMaterial ?? parts.jellyRenderer.SharedMaterial!);
        parts.dye = Texture2D.Solid(level.initialJellyColor, "Dye " + level.name);
        if (material.GetTexture("_BaseMap") is null) material.SetTexture("_BaseMap", parts.dye);
        if (level.initialMesh is not null && level.finalMesh is not null)
            parts.elasticMesh.init(level.initialMesh, level.finalMesh, material);
        else parts.jellyRenderer.SharedMaterial = material;
        if (level.groundMaterial is { } ground) groundShadow(ground);
    }

    /// <summary>The jelly material's render state: see-through, drawn after the solid set.</summary>
    public static Material jellyLook(Material m)
    {
        m.Blend = BlendMode.Alpha;
        m.ZWrite = true;
        m.Cull = CullMode.Back;
        if (!m.HasProperty("_Color")) m.Color = new Color(1f, 1f, 1f, 0.9f);
        return m;
    }

    public static Material defaultSky()
    {
        var sky = new Material(ShippedAsset.shader("sky")) { Name = "Sky" };
        sky.SetColor("_TopColor", new Color(0.55f, 0.78f, 1f));
        sky.SetColor("_BottomColor", new Color(1f, 0.93f, 0.9f));
        return sky;
    }

    public static Material defaultGround()
    {
        var ground = new Material(ShippedAsset.shader("ground")) { Name = "Ground", Color = new Color(0.96f, 0.82f, 0.74f) };
        groundShadow(ground);
        return ground;
    }

    /// <summary>The designed shadow of the plate on the ground, for what a ground material does not set itself.</summary>
    private static void groundShadow(Material ground)
    {
        if (!ground.HasProperty("_ShadowCenter")) ground.SetVector("_ShadowCenter", new Vector4(0f, 0f, 0f, 1.9f));
        if (!ground.HasProperty("_ShadowStrength")) ground.SetFloat("_ShadowStrength", 0.2f);
    }

    public static Material plateMaterial()
    {
        var plate = new Material(ShippedAsset.shader("plate")) { Name = "Plate", Color = new Color(0.95f, 0.95f, 0.97f) };
        plate.SetVector("_ShadowCenter", new Vector4(0f, 0f, 0f, 1.25f));
        plate.SetFloat("_ShadowStrength", 0.22f);
        return plate;
    }

    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
