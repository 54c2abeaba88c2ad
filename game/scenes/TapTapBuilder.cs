using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Tweening;
using VelmoLib;

namespace GameScenes;

/// <summary>
/// Builds the tap-tap finale into the game scene as the designers set it up: the solid table and plate
/// the pieces bounce on, the piece template "JellyPiece" (a jelly cube with a rigid body), the piece
/// materials, the package (a dessert cup with its lid open) parked off screen, its four waypoints (laid
/// out per level by the level's "_tapTap" data), the camera's final view, and the mechanic with its tuning.
/// </summary>
public static class TapTapBuilder
{
    public const string PieceTemplateName = "JellyPiece";

    /// <summary>The side of a piece in metres.</summary>
    public const float pieceSize = 0.15f;
    public const float pieceMass = 0.1f;
    public const int pieceMaterialCount = 3;

    /// <summary>The cup model's height and rim radius (tools/MeshGen's package cup).</summary>
    public const float cupHeight = 0.63f, cupRimRadius = 0.53f;

    /// <summary>The layer of the solid table and plate and of the pieces: ray casts of the tools pass them by.</summary>
    public const int physicsOnlyLayer = Physics.IgnoreRaycastLayer;

    public static readonly Vector3 finalCameraPosition = new(0f, 3.2f, -4.7f);
    public static readonly Vector3 finalCameraTarget = new(0f, 0.45f, 0.1f);

    /// <summary>The package's poses when a level gives none: parked off to the left, then in over the plate.</summary>
    public static readonly TapTapWaypoint[] defaultPath =
    [
        new(new Vector3(-5f, 2.4f, 0.5f), new Vector3(0f, 0f, 30f), Vector3.One),
        new(new Vector3(-2.2f, 1.7f, 0.3f), new Vector3(0f, 20f, 20f), Vector3.One),
        new(new Vector3(0f, 1.1f, 0f), new Vector3(0f, 0f, -8f), new Vector3(1.2f)),
        new(new Vector3(0f, 0f, 0f), Vector3.Zero, new Vector3(1.3f)),
    ];

    /// <summary>
    /// The piece templates the scene provides, by the name a level file gives ("JellyPiece"); hand it to
    /// <see cref="LevelCatalog.load"/>. The piece's mesh is read here, with the catalog (the scene's
    /// background read), not when the first tap makes the first piece.
    /// </summary>
    public static Func<string, Prefab?> pieceTemplates()
    {
        var mesh = loadMesh("jelly_piece.obj");
        var piece = new Prefab<TapTapParticle>(PieceTemplateName, parent => makePiece(parent, mesh));
        return name => name == PieceTemplateName ? piece : null;
    }

    /// <summary>A piece: a box collider and a light, bouncy body on the root, the jelly cube's look on a child that shakes.</summary>
    public static GameObject makePiece(Transform? parent, Mesh mesh)
    {
        var go = new GameObject(PieceTemplateName) { Layer = physicsOnlyLayer };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = new Vector3(pieceSize);
        var collider = go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = pieceMass;
        rb.Bounciness = 0.35f;
        rb.Friction = 0.6f;
        var look = new GameObject("Look") { Layer = physicsOnlyLayer };
        look.Transform.SetParent(go.Transform, false);
        look.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = look.AddComponent<MeshRenderer>();
        var piece = go.AddComponent<TapTapParticle>();
        piece._packageParticles = landingSparkles(go.Transform);
        piece._rb = rb;
        piece._meshRenderer = renderer;
        piece._collider = collider;
        piece._scaleShakeDuration = 0.35f;
        piece._scaleShakeStrength = 0.06f;
        return go;
    }

    /// <summary>The little burst of sparkles when a piece drops into the package (world units, whatever the piece's scale).</summary>
    public static ParticleSystem landingSparkles(Transform piece)
    {
        var go = new GameObject("Package Particles") { Layer = physicsOnlyLayer };
        go.Transform.SetParent(piece, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.MaxParticles = 16;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 10)];
        ps.StartLifetime = new Vector2(0.3f, 0.6f);
        ps.StartSpeed = new Vector2(0.6f, 1.4f);
        ps.StartSize = new Vector2(0.04f, 0.09f);
        ps.StartColor = new Color(1f, 0.95f, 0.7f, 1f);
        ps.StartColorB = new Color(1f, 0.7f, 0.9f, 1f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.GravityModifier = 0.15f;
        ps.Drag = 1.5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Blending = BlendMode.Additive;
        ps.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.1f);
        return ps;
    }

    /// <summary>
    /// The finale over the set's jelly, feeding the dye simulation; its pieces take the colours of the paint
    /// balls <paramref name="pop"/> popped in the level (white without the popping).
    /// </summary>
    public static TapTapMechanic build(Scene scene, GameSetParts set, JellyInjectionSim dye, PaintPopMechanic? pop)
    {
        addTableAndPlate(set);

        var root = new GameObject("Tap Tap", scene);
        root.SetActive(false);
        var m = root.AddComponent<TapTapMechanic>();
        m._elasticMesh = set.elasticMesh;
        if (pop != null)
        {
            m._poppedColors = pop.getRandomPoppedColor;
            // the finale waits for the last paint balls' bursts to settle into the dye
            m._paintSettled = () => pop.isSettled;
        }
        m._dye = dye;
        m._spawnPerTap = new Vector2(2f, 4.9f);
        m._wantedTapCount = 5;
        m._jellyPositionY = 0.3f;
        m._explodeForcePerTap = new Vector2(1.5f, 2.6f);
        m._explodeForceByDistance = Curve.Linear(0f, 1f, 1.5f, 0.15f);
        m._explodeForceDistanceFactor = 1f;
        m._explodeCenterRandom = 0.15f;
        m._spawnYVelocity = new Vector2(2.6f, 3.8f);
        m._spawnXZVelocity = new Vector2(0.4f, 1.3f);
        m._angularVelocity = new Vector2(4f, 9f);
        m._particleExplosionForce = new Vector2(0.04f, 0.12f);
        m._particleExplosionDistance = new Vector2(0.2f, 0.6f);
        m._particleExplosionUpModifier = 0.4f;
        m._packageSpeed = 4.5f;
        m._packageScalePerParticle = 0.006f;
        m._packageParticleScale = 0.85f;
        m._particleToPackageDelay = 0.05f;

        var waypoints = new Transform[TapTapLevelData.PathLength];
        for (int i = 0; i < waypoints.Length; i++)
        {
            waypoints[i] = new GameObject("Package Pos " + i, scene).Transform;
            waypoints[i].SetParent(root.Transform, false);
            defaultPath[i].applyTo(waypoints[i]);
        }
        (m._packagePos0, m._packagePos1, m._packagePos2, m._packagePos3) = (waypoints[0], waypoints[1], waypoints[2], waypoints[3]);

        m._jellyPackage = makePackage(scene);
        m._jellyPackage.Transform.Position = m._packagePos0.Position;
        m._jellyPackage.Transform.EulerAngles = m._packagePos0.EulerAngles;
        m._jellyPackage.GameObject.SetActive(false);

        for (int i = 0; i < pieceMaterialCount; i++) m._particleMaterials.Add(pieceLook("Jelly Piece " + i));

        // the pieces wait here, out of the scene, from the level's load until a tap takes them out
        var pool = new GameObject("Jelly Piece Pool", scene);
        pool.SetActive(false);
        pool.Transform.SetParent(root.Transform, false);
        m._piecePool = new TapTapPiecePool(pool.Transform);

        var finalView = new GameObject("Final Camera", scene).Transform;
        finalView.SetParent(root.Transform, false);
        finalView.Position = finalCameraPosition;
        finalView.LookAt(finalCameraTarget);
        m._finalCameraTransform = finalView;
        m._finalCameraPath = finalCameraPath(root.Transform);
        addFraming(root, m, set.camera);

        root.SetActive(true);
        return m;
    }

    /// <summary>The finale's part of the HUD: the level-complete card waits while the finale packs the pieces away and the lid closes.</summary>
    public static void joinHud(HudParts hud, TapTapMechanic finale) => hud.levelComplete._holdWhile = () => finale.packing;

    /// <summary>The path the camera flies to its final view (its anchors are laid when it flies).</summary>
    public static MotionPath finalCameraPath(Transform parent)
    {
        var go = new GameObject("Final Camera Path");
        go.Transform.SetParent(parent, false);
        var path = go.AddComponent<MotionPath>();
        path._pathName = "FinalCamera";
        path.curve = Curve.Linear(0f, 0f, 1f, 1f);
        return path;
    }

    /// <summary>
    /// The screen fitting of the scene's camera (kept up when the window changes shape) and the frustum
    /// checks of the package's rim ends that keep the package in view at the end.
    /// </summary>
    public static TapTapFraming addFraming(GameObject root, TapTapMechanic m, Camera camera)
    {
        var fitting = new GameObject("Screen Fitting");
        fitting.SetActive(false);
        fitting.Transform.SetParent(root.Transform, false);
        var fit = fitting.AddComponent<CameraScreenFit>();
        fit._camera = camera;
        fit._designedFieldOfView = camera.FieldOfView;
        fit._fitter = fitting.AddComponent<CameraAspectFitter>();
        // the presets are read, not applied: the fitting scales the scene's own view by them
        var presets = new GameObject("View Presets");
        presets.SetActive(false);
        presets.Transform.SetParent(fitting.Transform, false);
        fit._presets = presets.AddComponent<FOVController>();
        fit._letterbox = camera.GameObject.GetComponent<CameraAspectController>() ?? camera.GameObject.AddComponent<CameraAspectController>();
        fitting.SetActive(true);
        fit.fit();

        var package = m._jellyPackage.Transform;
        CameraFrustumController rimCheck(string name, float x)
        {
            var end = new GameObject(name).Transform;
            end.SetParent(package, false);
            end.LocalPosition = new Vector3(x, cupHeight, 0f);
            var check = camera.GameObject.AddComponent<CameraFrustumController>();
            check._target = end;
            check._screenEdgeControlType = ScreenEdgeControlType.PixelPoint;
            return check;
        }
        var framing = root.AddComponent<TapTapFraming>();
        framing._mechanic = m;
        framing._left = rimCheck("Rim Left", -cupRimRadius);
        framing._right = rimCheck("Rim Right", cupRimRadius);
        return framing;
    }

    /// <summary>The package: a pastel dessert cup with its clear lid tipped open at the back, and the box inside where pieces go.</summary>
    public static JellyPackage makePackage(Scene scene)
    {
        var go = new GameObject("Jelly Package", scene);
        var cup = new GameObject("Cup");
        cup.Transform.SetParent(go.Transform, false);
        cup.AddComponent<MeshFilter>().SharedMesh = loadMesh("package_cup.obj");
        var cupMaterial = new Material(Shader.Find("plate")!) { Name = "Package Cup", Color = new Color(1f, 0.82f, 0.88f) };
        cupMaterial.SetFloat("_ShadowStrength", 0f);
        cup.AddComponent<MeshRenderer>().SharedMaterial = cupMaterial;

        // the lid stands open on a hinge at the back of the rim (away from the camera), leaning back a little
        var hinge = new GameObject("Lid Hinge");
        hinge.Transform.SetParent(go.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.63f, 0.52f);
        hinge.Transform.LocalEulerAngles = new Vector3(105f, 0f, 0f);
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(hinge.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0f, -0.52f);
        lid.AddComponent<MeshFilter>().SharedMesh = loadMesh("package_lid.obj");
        var lidMaterial = pieceLook("Package Lid");
        lidMaterial.Color = new Color(0.62f, 0.84f, 1f, 0.75f);
        lidMaterial.SetColor("_RimColor", new Color(0.85f, 0.95f, 1f, 1f));
        lid.AddComponent<MeshRenderer>().SharedMaterial = lidMaterial;

        var spawn = new GameObject("Spawn Box");
        spawn.Transform.SetParent(go.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        spawn.Transform.LocalScale = new Vector3(0.42f, 0.3f, 0.42f);

        var package = go.AddComponent<JellyPackage>();
        package._spawnTransform = spawn.Transform;
        package._lid = hinge.Transform;
        package._lidOpenEuler = hinge.Transform.LocalEulerAngles;
        package._jellyColliderScale = 0.85f;
        return package;
    }

    /// <summary>Solid stand-ins of the table (a wide slab under the ground) and the plate (a flat cylinder up to its well).</summary>
    public static void addTableAndPlate(GameSetParts set)
    {
        var table = new GameObject("Table Collider") { Layer = physicsOnlyLayer };
        table.Transform.SetParent(set.ground.Transform, false);
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(80f, 1f, 80f);
        top.Center = new Vector3(0f, -0.5f, 0f);

        var plate = new GameObject("Plate Collider") { Layer = physicsOnlyLayer };
        plate.Transform.SetParent(set.plate.Transform, false);
        var disc = plate.AddComponent<CylinderCollider>();
        disc.Radius = 1.62f;
        disc.Height = 0.09f;
        disc.Center = new Vector3(0f, -0.045f, 0f);

        // the raised rim: a ring of slabs along its slope (from 0.01 m high at 1.38 m out to 0.135 m at 1.75 m)
        const int slabs = 32;
        float slope = MathF.Atan2(0.135f - 0.01f, 1.75f - 1.38f);
        const float thickness = 0.06f;
        for (int i = 0; i < slabs; i++)
        {
            float a = i * MathF.Tau / slabs;
            var slab = new GameObject("Rim " + i) { Layer = physicsOnlyLayer };
            slab.Transform.SetParent(plate.Transform, false);
            float r = (1.38f + 1.75f) / 2f;
            float y = (0.01f + 0.135f) / 2f - thickness / 2f * MathF.Cos(slope);
            slab.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            slab.Transform.LocalEulerAngles = new Vector3(-slope * 180f / MathF.PI, 90f - a * 180f / MathF.PI, 0f);
            var box = slab.AddComponent<BoxCollider>();
            box.Size = new Vector3(MathF.Tau * 1.75f / slabs + 0.02f, thickness, (1.75f - 1.38f) / MathF.Cos(slope));
        }
    }

    /// <summary>
    /// A see-through jelly surface without a dye map: its own white base map, as the jelly shader's program
    /// otherwise keeps reading the map the jelly itself was drawn with.
    /// </summary>
    public static Material pieceLook(string name)
    {
        var m = JellyLook.apply(new Material(Shader.Find("jelly")!) { Name = name });
        m.MainTexture = Texture2D.White;
        return m;
    }

    private static Mesh loadMesh(string file) => ObjLoader.Load(Assets.PathOf("meshes", "taptap", file));
}
