using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.UI;
using VelmoLib;

namespace GameScenes;

/// <summary>
/// Wires the shaping mechanic into the game scene as the designers set it up: the tool rack in front of
/// the plate (a stand holding the silicone gun, the round press and the roller upright, each with its data
/// asset from assets/data/tools, its model, its collider on the manipulator layer and its press loop), the
/// place above the jelly where a picked-up tool is held, and the outline of the target shape. A tool whose
/// data file is broken is left off the rack (one error line) and the others are spread over it.
/// </summary>
public static class ShapingBuilder
{
    /// <summary>The tools of the rack, left to right: data file (assets/data/tools/NAME.json) and look.</summary>
    public static readonly string[] ToolNames = { "silicone_gun", "round_press", "roller" };

    public static readonly Vector3 heldPlace = new(0f, 1.0f, -0.25f);
    public const float rackZ = -3.1f;
    public const float rackSpacing = 0.95f;
    /// <summary>How the tools lean in their stand (local Euler angles of a resting tool).</summary>
    public static readonly Vector3 restingTilt = new(0f, 0f, -78f);
    /// <summary>The model's local Euler angles while held: the nozzle (+x) points straight down.</summary>
    public static readonly Vector3 heldModelRotation = new(0f, 0f, -90f);
    public const float selectAnimationDuration = 0.35f;
    public const float moveSpeed = 4.2f;
    public const float moveLerp = 0.35f;
    public const int skipVertices = 3;
    public const float showNextButtonRatio = 0.82f;
    public const float pressDelay = 0.06f;

    public sealed class Parts
    {
        public MeshManipulationMechanic mechanic = null!;
        public Transform rack = null!;
        public Transform heldPlace = null!;
        public List<Manipulator> tools = new();
        public OutlineCreator outline = null!;
        public SiliconGun? siliconGun;
    }

    /// <summary>
    /// The shaping's pieces of the HUD: the shaping panel's outline image covers the screen and shows the
    /// outline creator's texture, and the match meter under the instruction shows how close the jelly is.
    /// </summary>
    public static void joinHud(HudParts hud, Parts shaping, Transform jelly)
    {
        foreach (var panel in hud.panels)
        {
            if (panel is not UIMeshManipulation { _outlineImage: { } image } shapingPanel) continue;
            image.GetComponent<RectTransform>()?.Stretch();
            shaping.outline._outlineImage = image;
            shapingPanel._match = HudBuilder.buildShapeMatch(hud, shapingPanel, jelly, shaping.mechanic._showNextButtonRatio);
        }
    }

    public static Parts build(Scene scene, GameSetParts set, string? toolsFolder = null)
    {
        var parts = new Parts();
        var root = new GameObject("Shaping", scene);
        root.SetActive(false);

        var place = new GameObject("Held Tool Place");
        place.Transform.SetParent(root.Transform, false);
        place.Transform.Position = heldPlace;
        parts.heldPlace = place.Transform;

        var rack = new GameObject("Tool Rack");
        rack.Transform.SetParent(root.Transform, false);
        parts.rack = rack.Transform;

        var tools = ManipulatorData.loadTools(ToolNames, toolsFolder);
        buildStand(rack.Transform, tools.Count);
        for (int i = 0; i < tools.Count; i++)
        {
            float x = (i - (tools.Count - 1) * 0.5f) * rackSpacing;
            var tool = buildTool(tools[i], rack.Transform, new Vector3(x, 0.12f, rackZ), parts);
            parts.tools.Add(tool);
        }

        parts.outline = buildOutline(root.Transform);

        var mechanic = root.AddComponent<MeshManipulationMechanic>();
        mechanic._mechanic = GameMechanics.MESH_MANIPULATION;
        mechanic._elasticMesh = set.elasticMesh;
        mechanic._manipulatorSelectedTransform = place.Transform;
        mechanic._outlineCreator = parts.outline;
        mechanic._manipulators.AddRange(parts.tools);
        mechanic._toolsParent = rack.Transform;
        mechanic._selectAnimationDuration = selectAnimationDuration;
        mechanic._moveSpeed = moveSpeed;
        mechanic._moveLerp = moveLerp;
        mechanic._skipVertices = skipVertices;
        mechanic._showNextButtonRatio = showNextButtonRatio;
        parts.mechanic = mechanic;

        // the main camera leaves the outline object to the outline camera
        set.camera.CullingMask &= ~(1 << OutlineCreator.OutlineLayer);
        rack.SetActive(false); // shown while the mechanic is active
        root.SetActive(true);
        return parts;
    }

    private static Manipulator buildTool(ManipulatorData data, Transform rack, Vector3 position, Parts parts)
    {
        var go = new GameObject(data.name);
        go.Layer = Layers.MANIPULATOR;
        go.Transform.SetParent(rack, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = restingTilt;

        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        string sound;
        SiliconGun? gun = null;
        PressLook look;
        switch (data.name)
        {
            case "silicone_gun":
                // the body shakes inside the model, so the model's own turn when it is picked up stays its own
                var body = new GameObject("Body");
                body.Transform.SetParent(model.Transform, false);
                bounds = part(body.Transform, "tool_silicone_gun", Vector3.Zero);
                var cartridge = partObject(body.Transform, "tool_silicone_gun_cartridge", new Vector3(-0.205f, 0f, 0f), ref bounds);
                var plunger = partObject(body.Transform, "tool_silicone_gun_plunger", new Vector3(-0.66f, 0f, 0f), ref bounds);
                gun = model.AddComponent<SiliconGun>();
                gun._animateParts.Add(new SiliconGunAnimatePart(cartridge, pose(body.Transform, "Cartridge Empty", new Vector3(-0.205f, 0f, 0f), new Vector3(0.08f, 1f, 1f))));
                gun._animateParts.Add(new SiliconGunAnimatePart(plunger, pose(body.Transform, "Plunger Empty", new Vector3(-0.255f, 0f, 0f), Vector3.One)));
                gun._shakeTransform = body.Transform;
                gun._shakeStrengthPosition = 0.018f;
                gun._shakeVibratePosition = 22;
                gun._shakeStrengthRotation = 2.5f;
                gun._shakeVibrateRotation = 18;
                gun._haptic = new ToolHaptic { _selectFeedback = HapticFeedbackType.FeedbackMedium, _loopFeedback = HapticFeedbackType.FeedbackLight, _hapticInterval = 0.15f };
                sound = "Audio/tool_silicone_loop";
                look = new PressLook(new Color(1f, 1f, 1f), new Color(0.8f, 0.92f, 1f), 0.12f, 0.11f, 70f);
                break;
            case "round_press":
                bounds = part(model.Transform, "tool_round_press", Vector3.Zero);
                sound = GameAudio.ToolPressLoop;
                look = new PressLook(new Color(0.7f, 1f, 0.88f), new Color(1f, 1f, 0.8f), 0.3f, 0.14f, 80f);
                break;
            default:
                bounds = part(model.Transform, "tool_roller", Vector3.Zero);
                sound = "Audio/tool_roller_loop";
                look = new PressLook(new Color(1f, 0.9f, 0.5f), new Color(1f, 1f, 1f), 0.34f, 0.13f, 70f);
                break;
        }

        var collider = go.AddComponent<BoxCollider>();
        collider.Center = bounds.Center;
        collider.Size = bounds.Size + new Vector3(0.12f);

        var tool = go.AddComponent<Manipulator>();
        tool._data = data;
        tool._mesh = model.Transform;
        tool._selectedRotation = heldModelRotation;
        tool._collider = collider;
        tool._injectSFX = GameAudio.addLoopSource(go, sound, 0.25f);
        tool._delay = pressDelay;
        tool._manipulateParticles = pressParticles(go.Transform, look);
        if (gun != null)
        {
            gun._manipulator = tool;
            parts.siliconGun = gun;
        }
        return tool;
    }

    /// <summary>How a tool's press sparkles: two colours, the ring they start from, their size and how many a second.</summary>
    private readonly record struct PressLook(Color a, Color b, float radius, float size, float rate);

    /// <summary>Sparkles thrown up and out around the tool's tip while it presses, falling back onto the jelly.</summary>
    private static ParticleSystem pressParticles(Transform tool, PressLook look)
    {
        var go = new GameObject("Press Particles");
        go.Transform.SetParent(tool, false);
        go.SetActive(false);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.Duration = 1f;
        p.MaxParticles = 160;
        p.RateOverTime = look.rate;
        p.StartLifetime = new System.Numerics.Vector2(0.35f, 0.7f);
        p.StartSpeed = new System.Numerics.Vector2(1.1f, 2.1f);
        p.StartSize = new System.Numerics.Vector2(look.size * 0.6f, look.size);
        p.StartColor = look.a;
        p.StartColorB = look.b;
        p.GravityModifier = 0.6f;
        p.Drag = 1.5f;
        p.Shape = ParticleShape.Cone;
        p.ShapeRadius = look.radius;
        p.ConeAngle = 55f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        p.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.12f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f) });
        p.Blending = BlendMode.Alpha;
        go.SetActive(true);
        return p;
    }

    /// <summary>The stand the tools rest in: a rounded cup per tool.</summary>
    private static void buildStand(Transform rack, int tools)
    {
        var stand = new GameObject("Stand");
        stand.Transform.SetParent(rack, false);
        stand.Transform.LocalPosition = new Vector3(0f, 0.06f, rackZ);
        var material = toolMaterial(new Color(1f, 0.9f, 0.84f));
        var mesh = SceneMeshes.lathe("Stand socket", new[] { new Vector2(0f, 0.07f), new Vector2(0.12f, 0.07f), new Vector2(0.17f, 0.1f), new Vector2(0.2f, 0.08f), new Vector2(0.24f, -0.02f), new Vector2(0.25f, -0.06f), new Vector2(0f, -0.06f) }, 32);
        for (int i = 0; i < tools; i++)
        {
            var socket = new GameObject("Socket");
            socket.Transform.SetParent(stand.Transform, false);
            socket.Transform.LocalPosition = new Vector3((i - (tools - 1) * 0.5f) * rackSpacing, 0f, 0f);
            socket.AddComponent<MeshFilter>().SharedMesh = mesh;
            socket.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }

    private static OutlineCreator buildOutline(Transform parent)
    {
        var go = new GameObject("Target Outline");
        go.Transform.SetParent(parent, false);
        go.Layer = OutlineCreator.OutlineLayer;
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("unlit")!) { Name = "Outline silhouette", Color = Color.White, Cull = CullMode.Off, ZWrite = false, ZTest = DepthTest.Always };

        var camGo = new GameObject("Outline Camera");
        camGo.Transform.SetParent(parent, false);
        var cam = camGo.AddComponent<Camera>();
        cam.CullingMask = 1 << OutlineCreator.OutlineLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Clear;
        cam.Enabled = false; // drawn by the outline creator when the view changes

        var outline = go.AddComponent<OutlineCreator>();
        outline._meshFilter = filter;
        outline._outlineCamera = cam;
        outline._resolutionFactor = 0.5f;
        var edge = Shader.Find("outline");
        if (edge is not null)
        {
            outline._edgeMaterial = new Material(edge) { Name = "Outline", Color = new Color(1f, 1f, 1f, 0.95f), Blend = BlendMode.Opaque };
            outline._edgeMaterial.SetFloat("_Width", 2.2f);
            outline._edgeMaterial.SetFloat("_Fill", 0.1f);
        }
        return outline;
    }

    private static Bounds part(Transform model, string mesh, Vector3 at)
    {
        var bounds = new Bounds(at, Vector3.Zero);
        partObject(model, mesh, at, ref bounds);
        return bounds;
    }

    private static Transform partObject(Transform model, string meshName, Vector3 at, ref Bounds bounds)
    {
        var mesh = loadToolMesh(meshName);
        var go = new GameObject(meshName);
        go.Layer = model.GameObject.Layer;
        go.Transform.SetParent(model, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = toolMaterial(Color.White);
        if (mesh is not null)
        {
            bounds.Encapsulate(mesh.Bounds.Min + at);
            bounds.Encapsulate(mesh.Bounds.Max + at);
        }
        return go.Transform;
    }

    private static Transform pose(Transform model, string name, Vector3 localPosition, Vector3 localScale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(model, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        return go.Transform;
    }

    private static Mesh? loadToolMesh(string name)
    {
        try
        {
            var mesh = ObjLoader.Load(Assets.PathOf("meshes", "tools", name + ".obj"));
            mesh.RecalculateBounds();
            return mesh;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"[ShapingBuilder::loadToolMesh] The tool part '{name}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>The tools' glossy plastic: the plate's lit shader without its shadow, coloured by the models' vertex colours.</summary>
    private static Material toolMaterial(Color tint)
    {
        var m = new Material(Shader.Find("plate")!) { Name = "Tool", Color = tint };
        m.SetFloat("_ShadowStrength", 0f);
        m.SetVector("_ShadowCenter", new Vector4(0f, -100f, 0f, 1f));
        return m;
    }
}
