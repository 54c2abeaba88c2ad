using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;
using VelmoLib.UI;
using Color = Engine.Color;

namespace GameScenes;

/// <summary>
/// The first scene of a run, "MainMenuScene", as the designers set it up: the managers that live for the
/// whole run (the save database, the application initializer, the transition agent and the scene manager,
/// which sends a player on level 1 straight into the game), then the menu a returning player sees: a jelly
/// on a plate on a table cloth (a terrain lifted by a height map) under the title, the level line, a
/// gallery of the last finished jellies, the settings gear and a big Play button.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = SceneNames.Menu;
    public const string HeightmapFile = "textures/menu_table_heightmap.png";
    public const string JellyMeshFile = "meshes/heart.obj";
    /// <summary>The shipped jelly whose vertex order every kept jelly shares (its triangles are used).</summary>
    public const string KeptJellyTopologyFile = "meshes/dome.obj";
    /// <summary>
    /// Used by both preload and buildGallery, so the two ask the album for the same number of
    /// photos.
    /// </summary>
    public const int galleryCount = 3;

    private const string HeightmapKey = "heightmap";
    private const string JellyMeshKey = "jelly mesh";
    private const string KeptJellyKey = "kept jelly";
    private const string PhotoKeyPrefix = "photo:";

    // from above and in front, as the game looks at its jelly, so the menu shows the top the player painted
    public static readonly Vector3 cameraPosition = new(0f, 7.7f, -7.3f);
    public static readonly Vector3 cameraTarget = new(0f, -1.9f, 1.45f);
    public static readonly Color tableCloth = new(1f, 0.97f, 0.95f);
    /// <summary>The gingham's stripes: one stripe, and where two cross.</summary>
    public static readonly Color clothStripe = new(0.99f, 0.87f, 0.88f);
    public static readonly Color clothCross = new(0.96f, 0.74f, 0.78f);

    /// <summary>Registers the menu scene under "MainMenuScene", with the files it reads before it is built.</summary>
    public static void register() => Scenes.Register(SceneName, scene => build(scene), preload);

    public static void preload(ScenePreload p)
    {
        p.Add(HeightmapKey, () => File.Exists(Assets.PathOf(HeightmapFile)) ? Texture2D.Load(Assets.PathOf(HeightmapFile)) : null, t => t.Apply());
        p.Add(KeptJellyKey, () => new KeptJellyRead(readKeptJelly()), k => { if (k.jelly is not null) Graphics.UploadMesh(k.jelly.mesh); });
        p.Add(JellyMeshKey, () => ObjLoader.Load(Assets.PathOf(JellyMeshFile)), m => Graphics.UploadMesh(m));
        foreach (var photo in PhotoAlbum.latest(galleryCount))
            p.Add(PhotoKeyPrefix + photo, () => Texture2D.Load(photo), t => t.Apply());
    }

    /// <summary>The player's last finished jelly, ready to show: its shape and its dye.</summary>
    public sealed record KeptJelly(Mesh mesh, Texture2D dye, int level);

    // the preload's answer, also when there is no kept jelly (a build without the preload reads it itself)
    private sealed record KeptJellyRead(KeptJelly? jelly);

    /// <summary>The kept jelly from the data folder, laid over the shipped jelly's triangles; null when there is none to show.</summary>
    public static KeptJelly? readKeptJelly()
    {
        var kept = LastJelly.load();
        if (kept is null) return null;
        var topology = ObjLoader.Load(Assets.PathOf(KeptJellyTopologyFile));
        var mesh = topology is null ? null : kept.shapeOver(topology);
        if (mesh is null)
        {
            Log.Warning($"[MainMenuSceneBuilder::readKeptJelly] The kept jelly has {kept.positions.Length} vertices, the shipped jelly another count; the menu shows its own.");
            return null;
        }
        return new KeptJelly(mesh, kept.dyeTexture(), kept.level);
    }

    public static MainMenuParts build(Scene scene)
    {
        var parts = new MainMenuParts();
        var data = PersistenceSetup.dataSO;
        parts.database = PersistenceSetup.addDatabase(scene, PersistenceSetup.shippedSaveList());
        // An initializer that already exists is reused, so building the menu again during a run
        // adds no second one. The agent and the scene manager below follow the same pattern.
        parts.initializer = EngineObject.FindFirstObjectByType<ApplicationInitializer>()
            ?? new GameObject("ApplicationInitializer", scene).AddComponent<ApplicationInitializer>();
        // The agent has to be settled before the scene manager, because a newly made manager
        // stores a reference to it. A manager that is found keeps whatever agent it already has.
        parts.transitionAgent = EngineObject.FindFirstObjectByType<TransitionAgent>() ?? MainMenuTransitionBuilder.build(scene);
        parts.sceneManager = EngineObject.FindFirstObjectByType<SceneManager>() ?? addSceneManager(scene, data, parts.transitionAgent);

        buildBackdrop(scene, parts);
        buildMenu(scene, parts, data);
        parts.pause = PauseMenuBuilder.build(scene);
        return parts;
    }

    /// <summary>
    /// Makes the manager on an inactive object, so that its progress record and transition agent
    /// are in place before it wakes up.
    /// </summary>
    private static SceneManager addSceneManager(Scene scene, DataSO data, TransitionAgent agent)
    {
        var go = new GameObject("SceneManager", scene);
        go.SetActive(false);
        var manager = go.AddComponent<SceneManager>();
        manager._dataSO = new DataSOProgressRecord(data);
        manager._transitionAgent = agent;
        go.SetActive(true);
        return manager;
    }

    // ---- the backdrop: a jelly on a plate on the table ----

    private static void buildBackdrop(Scene scene, MainMenuParts parts)
    {
        var camObject = new GameObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = cameraPosition;
        camObject.Transform.LookAt(cameraTarget);
        parts.camera = camObject.AddComponent<Camera>();
        parts.camera.FieldOfView = GameSetBuilder.cameraFieldOfView;
        parts.camera.NearClipPlane = 0.1f;
        parts.camera.FarClipPlane = 200f;
        parts.camera.ClearFlags = CameraClearFlags.Skybox;

        var sun = new GameObject("Directional Light", scene);
        sun.Transform.EulerAngles = GameSetBuilder.sunEuler;
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.05f;
        RenderSettings.AmbientLight = new Color(0.5f, 0.49f, 0.54f);
        RenderSettings.Skybox = GameSetBuilder.defaultSky();

        var table = new GameObject("Table", scene);
        table.SetActive(false);
        table.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        table.AddComponent<MeshFilter>();
        var ground = GameSetBuilder.defaultGround();
        ground.Color = Color.White;
        ground.SetTexture("_BaseMap", gingham());
        ground.SetFloat("_FadeDistance", 40f); // the cloth reaches far back before it fades into the sky
        table.AddComponent<MeshRenderer>().SharedMaterial = ground;
        table.AddComponent<MeshCollider>();
        parts.terrain = table.AddComponent<TerrainGenerator>();
        parts.terrain._heightmap = Scenes.Preloaded<Texture2D>(HeightmapKey);
        if (parts.terrain._heightmap is null) parts.terrain._heightmapPath = HeightmapFile; // looked up (and warned about) by the generator
        parts.terrain._mapWidth = 90;
        parts.terrain._mapHeight = 90;
        parts.terrain._xTileCount = 64;
        parts.terrain._yTileCount = 64;
        parts.terrain._pivotPoint = new Vector2(0.5f, 0.5f);
        parts.terrain._amplitude = 3.5f;
        table.SetActive(true);
        parts.terrain.applyHeightmap();

        var plate = new GameObject("Plate", scene);
        plate.AddComponent<MeshFilter>().SharedMesh = SceneMeshes.plate();
        var plateMaterial = GameSetBuilder.plateMaterial();
        plate.AddComponent<MeshRenderer>().SharedMaterial = plateMaterial;
        JellyLook.seeThroughTo(plateMaterial.Color, 0f);

        // the player's last finished jelly, else the shipped heart in the game's pink
        parts.jelly = new GameObject("Jelly", scene);
        var kept = Scenes.Preloaded<KeptJellyRead>(KeptJellyKey) is { } read ? read.jelly : readKeptJelly();
        parts.keptJelly = kept;
        var mesh = kept?.mesh ?? Scenes.Preloaded<Mesh>(JellyMeshKey) ?? ObjLoader.Load(Assets.PathOf(JellyMeshFile));
        parts.jelly.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = JellyLook.apply(new Material(ShippedAsset.shader("jelly")) { Name = "Menu Jelly" });
        material.SetTexture("_BaseMap", kept?.dye ?? Texture2D.Solid(new Color(0.96f, 0.36f, 0.55f), "Menu Jelly Dye"));
        parts.jelly.AddComponent<MeshRenderer>().SharedMaterial = material;
        parts.jelly.AddComponent<MainMenuJellyWobble>();
    }

    /// <summary>A soft gingham table cloth: 96 checks across the table, edges softened by the filtering.</summary>
    public static Texture2D gingham(int size = 512, int checks = 96)
    {
        var t = new Texture2D(size, size, "Gingham");
        var colors = new Color[size * size];
        int cell = Math.Max(2, size / checks);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool across = (x / (cell / 2)) % 2 == 0;
                bool along = (y / (cell / 2)) % 2 == 0;
                colors[y * size + x] = across && along ? clothCross : across || along ? clothStripe : tableCloth;
            }
        t.SetPixels(colors);
        return t;
    }

    // ---- the menu ----

    private static void buildMenu(Scene scene, MainMenuParts parts, DataSO data)
    {
        var root = new GameObject("Menu Root", scene);
        root.SetActive(false);
        var uiRoot = new GameObject("UI Root", scene) { Tag = Tags.UI };
        uiRoot.Transform.SetParent(root.Transform, false);

        var canvasRect = RectTransform.Create("Main Menu Canvas", uiRoot.Transform);
        canvasRect.GameObject.AddComponent<Canvas>();
        canvasRect.GameObject.AddComponent<UIGameMenuCanvas>()._type = UIMenuType.MainMenu;
        var menu = RectTransform.Create("Main Menu", canvasRect.Transform).Stretch();
        parts.screen = menu.GameObject.AddComponent<MainMenuScreen>();
        parts.screen._data = data;

        var title = UIStyle.text(menu.Transform, "Title", "Jelly", 250, UIStyle.berry);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(1000, 280), new Vector2(0, -230));
        title.OutlineWidth = 9;
        title.OutlineColor = Color.White;
        title.ShadowColor = UIStyle.plum.WithAlpha(0.45f);
        title.ShadowOffset = new Vector2(0, 12);

        var pill = RectTransform.Create("Level Pill", menu.Transform).Place(new Vector2(0.5f, 1f), new Vector2(380, 110), new Vector2(0, -500));
        UIStyle.roundedPanel(pill, UIStyle.card, 55, true).RaycastTarget = false;
        parts.levelText = UIStyle.text(pill.Transform, "Level Text", MainMenuScreen.levelLine(data.level), 58, UIStyle.plum, localize: false);
        parts.screen._levelText = parts.levelText;

        buildGallery(parts, menu.Transform);

        parts.playButton = UIStyle.bigButton(menu.Transform, "Play Button", "Play", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(660, 200), new Vector2(0, 170), withArrow: true);
        parts.playButton.OnClick += parts.screen.onPlayPressed;
        parts.screen._playButton = parts.playButton;

        parts.settingsButton = UIStyle.settingsGear(menu.Transform);

        // over everything else of the menu
        if (parts.gallery.Count > 0) buildPhotoViewer(parts, menu.Transform);

        parts.settings = SettingsMenuBuilder.build(uiRoot.Transform, data);
        root.AddComponent<UIManager>();
        root.SetActive(true);
    }

    /// <summary>
    /// The last finished jellies as small polaroids in a row above the Play button (none: no row); a tap on
    /// one opens it large over the menu, and a tap anywhere closes it again.
    /// </summary>
    private static void buildGallery(MainMenuParts parts, Transform menu)
    {
        var photos = PhotoAlbum.latest(galleryCount).Select(p => Scenes.Preloaded<Texture2D>(PhotoKeyPrefix + p)).OfType<Texture2D>().ToList();
        if (photos.Count == 0) return;
        var row = RectTransform.Create("Gallery", menu).Place(new Vector2(0.5f, 0f), new Vector2(900, 250), new Vector2(0, 392));
        float spacing = 232f;
        for (int i = 0; i < photos.Count; i++)
        {
            float x = (i - (photos.Count - 1) * 0.5f) * spacing;
            var frame = RectTransform.Create("Polaroid " + (i + 1), row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(196, 232), new Vector2(x, (i % 2 == 0 ? 6f : -6f)));
            var paper = UIStyle.roundedPanel(frame, Color.White, 14, true);
            var picture = RectTransform.Create("Photo", frame.Transform).Place(new Vector2(0.5f, 1f), new Vector2(172, 172), new Vector2(0, -12));
            var raw = picture.GameObject.AddComponent<RawImage>();
            raw.Texture = photos[i];
            raw.RaycastTarget = false;
            parts.gallery.Add(raw);
            var open = frame.GameObject.AddComponent<Button>();
            open.TargetGraphic = paper;
            var photo = photos[i];
            open.OnClick += () => parts.screen.openPhoto(photo);
        }
    }

    /// <summary>The large photo over the menu: a dimmed backdrop that takes every press, and the photo on a big polaroid.</summary>
    private static void buildPhotoViewer(MainMenuParts parts, Transform menu)
    {
        var viewer = RectTransform.Create("Photo Viewer", menu).Stretch();
        var dim = viewer.GameObject.AddComponent<Image>();
        dim.Color = UIStyle.plum.WithAlpha(0.62f);
        var close = viewer.GameObject.AddComponent<Button>();
        close.TargetGraphic = dim;
        close.PressedScale = 1f;
        close.OnClick += parts.screen.closePhoto;
        var frame = RectTransform.Create("Large Polaroid", viewer.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(880, 1000), new Vector2(0, 40));
        UIStyle.roundedPanel(frame, Color.White, 28, true).RaycastTarget = false;
        var picture = RectTransform.Create("Photo", frame.Transform).Place(new Vector2(0.5f, 1f), new Vector2(820, 820), new Vector2(0, -30));
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        parts.screen._photoViewer = viewer.GameObject;
        parts.screen._largePhoto = raw;
        viewer.GameObject.SetActive(false);
    }
}
