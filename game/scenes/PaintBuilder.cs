using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.UI;
using VelmoLib;

namespace GameScenes;

/// <summary>
/// Wires the paint mechanics into the game scene as the designers set them up: the paint-drop mechanic
/// with its row of boxes and its drag plane, the paint-pop mechanic with the popper and its trigger, and
/// the node the poured particles live under (<see cref="build"/>), the bonus painting step with the dye
/// injector (<see cref="buildPainting"/>) and their pieces of the HUD (<see cref="joinHud"/>).
/// </summary>
public static class PaintBuilder
{
    /// <summary>The popper's trigger reaches this far below its nozzle, through the jelly to the plate.</summary>
    public const float popperReach = 1.9f;
    public static readonly Vector2 popperBeam = new(0.32f, 0.32f);

    /// <summary>The painting mechanic, its injector and the bonus step that runs it every third level.</summary>
    public static void buildPainting(Scene scene, PaintParts p, JellyInjectionSim dye, ElasticMesh jelly)
    {
        var go = new GameObject("Painting Mechanic", scene);
        go.SetActive(false);
        var plane = new GameObject("Injector Plane", scene);
        plane.Transform.SetParent(go.Transform, false);
        plane.Transform.Position = new Vector3(0f, injectorPlaneHeight, 0f);
        var target = new GameObject("Injector Target", scene) { Layer = Physics.IgnoreRaycastLayer };
        target.Transform.SetParent(go.Transform, false);
        var collider = target.AddComponent<MeshCollider>();

        var tool = new GameObject("Dye Injector", scene);
        tool.SetActive(false);
        tool.Transform.SetParent(go.Transform, false);
        tool.Transform.Position = new Vector3(0f, injectorPlaneHeight, -0.6f);
        var model = new GameObject("Injector Model", scene);
        model.Transform.SetParent(tool.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = ObjLoader.Load(Assets.PathOf("meshes", "props", "paint_injector.obj"));
        model.AddComponent<MeshRenderer>().SharedMaterial = PaintContent.candyMaterial("Injector", new Color(0.75f, 0.9f, 1f));
        var injector = tool.AddComponent<Injector>();
        injector._injectorSim = dye;
        injector._elasticMesh = jelly;
        injector._raycastPlaneTransform = plane.Transform;
        injector._raycastCollider = collider;
        injector._moveSpeed = 1f; // the aim slides one to one with the finger
        injector._moveLerp = 0.25f;
        injector._meshPullFactor = 0.6f;
        injector._penetrateMesh = -0.12f;
        injector._pushDownMesh = -0.08f;
        injector._pushDownCurve = Curve.EaseInOut(0f, 1f, 1f, 0f);
        injector._pushDownMaxDistance = 0.5f;
        injector._pushDownDuration = 0.5f;
        injector._injectorSO = InjectorSO.loadDefault();
        injector._stopLiquidMovementDuration = 1.5f;
        tool.SetActive(true); // wakes with its scene data in place
        tool.SetActive(false);

        p.painting = go.AddComponent<PaintingMechanic>();
        p.painting._injector = injector;
        p.injector = injector;
        p.bonus = go.AddComponent<PaintingBonusStep>();
        p.bonus._painting = p.painting;
        p.bonus._everyNthLevel = bonusEveryNthLevel;
        go.SetActive(true);
    }

    public const float injectorPlaneHeight = 0.9f;
    public const int bonusEveryNthLevel = 3;

    /// <summary>Both paint mechanics with their scene pieces, not yet in any level flow.</summary>
    public static PaintParts build(Scene scene, JellyInjectionSim dye, PaintContent? content = null)
    {
        var p = new PaintParts { content = content ?? Scenes.Preloaded<PaintContent>(GameScenePreload.PaintContentKey) ?? PaintContent.load() };
        PaintContent.chooseDetail();
        var m = p.content.mechanics;
        ignoreAllButParticles(PaintLayers.PAINT_POPPER);
        PaintEffects.install(scene);

        p.paintBalls = new GameObject("Paint Balls", scene).Transform;

        var dropGo = new GameObject("Paint Drop Mechanic", scene);
        dropGo.SetActive(false);
        var movePlane = new GameObject("Box Move Plane", scene);
        movePlane.Transform.SetParent(dropGo.Transform, false);
        movePlane.Transform.Position = new Vector3(0f, m._movePlaneHeight, 0f);
        var tools = new GameObject("Paint Boxes", scene);
        tools.Transform.SetParent(dropGo.Transform, false);
        tools.SetActive(false);
        p.drop = dropGo.AddComponent<PaintDropMechanic>();
        dropGo.AddComponent<PaintDroppingMechanic>();
        p.drop._movePlaneTransform = movePlane.Transform;
        p.drop._toolsParent = tools.Transform;
        p.drop._paintBallsParent = p.paintBalls;
        p.drop._paintBoxLayer = 1 << PaintLayers.PAINT_BOX;
        p.drop._paintBoxPrefabs = p.content.boxes;
        p.drop._selectionCameraViewportY = m._selectionCameraViewportY;
        p.drop._selectionCameraDistance = m._selectionCameraDistance;
        p.drop._requiredParticlesToComplete = m._requiredParticlesToComplete;
        dropGo.SetActive(true);

        var popGo = new GameObject("Paint Pop Mechanic", scene);
        popGo.SetActive(false);
        var rest = new GameObject("Popper Rest", scene);
        rest.Transform.Position = m._popperRestPosition;
        var entry = new GameObject("Popper Entry", scene);
        entry.Transform.Position = m._popperEntryPosition;
        p.popper = buildPopper(scene, popGo.Transform);
        p.pop = popGo.AddComponent<PaintPopMechanic>();
        p.pop._paintPopper = p.popper;
        p.pop._initialPosition = rest.Transform;
        p.pop._initialPosition2 = entry.Transform;
        p.pop._initialAnimationDuration = m._popperEntryDuration;
        p.pop._moveSpeed = m._popperMoveSpeed;
        p.pop._injectorSim = dye;
        p.pop._injectionRotationFrequency = m._injectionRotationFrequency;
        p.pop._stopBlendingDuration = m._stopBlendingDuration;
        p.pop._popPercentToComplete = m._popPercentToComplete;
        p.pop._aimMark = aimMark(scene);
        popGo.SetActive(true);
        return p;
    }

    /// <summary>
    /// The paint pieces of the HUD: a counter on the pouring and popping panels (poured out of the goal,
    /// popped out of what must pop) and the bonus painting step's panel with its "Done" button.
    /// </summary>
    public static void joinHud(HudParts hud, PaintParts paint)
    {
        var drop = paint.drop;
        var pop = paint.pop;
        hud.layout.add(counter(hud.panelOf(GameMechanics.PAINT_DROPPING).Transform, () => (drop.spawnedParticles, drop._requiredParticlesToComplete)), UISafeAreaLayout.Want.Top);
        hud.layout.add(counter(hud.panelOf(GameMechanics.PAINT_POPPING).Transform, () => (pop.particlesPopped, pop.particlesNeedPop)), UISafeAreaLayout.Want.Top);
        if (paint.bonus is { } bonus) bonus._panel = donePanel(hud, bonus);
    }

    private static Text label(Transform parent, string value, float size, Color color)
    {
        var rect = RectTransform.Create("Label", parent).Stretch();
        var t = rect.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        if (value.Length > 0) rect.GameObject.AddComponent<TextLocalization>();
        return t;
    }

    private static Image card(RectTransform rect, Color color, float radius)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowColor = UIStyle.shadow;
        image.ShadowOffset = new Vector2(0, 8);
        image.ShadowSoftness = 28;
        return image;
    }

    /// <summary>A pill above the panel's instruction with the count of its goal.</summary>
    private static RectTransform counter(Transform panel, Func<(int, int)> source)
    {
        var rect = RectTransform.Create("Paint Counter", panel).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(0, 484));
        card(rect, UIStyle.card, 48).RaycastTarget = false;
        var counter = rect.GameObject.AddComponent<PaintCounterText>();
        counter._text = label(rect.Transform, "", 50, UIStyle.berryDeep);
        counter._source = source;
        return rect;
    }

    /// <summary>The bonus panel: what to do, and the "Done" button that ends the step.</summary>
    private static GameObject donePanel(HudParts hud, PaintingBonusStep bonus)
    {
        var rect = RectTransform.Create("Painting Panel", hud.hudCanvas.Transform).Stretch();
        var line = RectTransform.Create("Instruction", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900, 132), new Vector2(0, 330));
        card(line, UIStyle.card, 66).RaycastTarget = false;
        label(line.Transform, "Bonus: paint your jelly!", 54, UIStyle.plum);
        var done = RectTransform.Create("Done Button", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420, 150), new Vector2(0, 130));
        var face = card(done, UIStyle.berry, 75);
        face.OutlineWidth = 5;
        face.OutlineColor = UIStyle.berryDeep;
        label(done.Transform, "Done", 64, Color.White);
        var button = done.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += bonus.done;
        hud.layout.add(line, UISafeAreaLayout.Want.Top);
        hud.layout.add(done, UISafeAreaLayout.Want.Bottom);
        rect.GameObject.AddComponent<UIBonusPanel>()._replaces = hud.panelOf(GameMechanics.PAINT_POPPING);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>The popper: its model hanging nozzle down, the firing sound, and its trigger beam (off until it fires).</summary>
    public static PaintPopper buildPopper(Scene scene, Transform parent)
    {
        var go = new GameObject("Paint Popper", scene) { Layer = PaintLayers.PAINT_POPPER };
        go.Transform.SetParent(parent, false);
        var model = new GameObject("Popper Model", scene);
        model.Transform.SetParent(go.Transform, false);
        model.AddComponent<MeshFilter>().SharedMesh = ObjLoader.Load(Assets.PathOf("meshes", "props", "paint_popper.obj"));
        model.AddComponent<MeshRenderer>().SharedMaterial = PaintContent.candyMaterial("Popper", new Color(1f, 0.55f, 0.35f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = recoilController();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(popperBeam.X, popperReach, popperBeam.Y);
        trigger.Center = new Vector3(0f, -popperReach / 2f, 0f);
        trigger.Enabled = false;
        var popper = go.AddComponent<PaintPopper>();
        popper._collider = trigger;
        popper._shootParticles = shootStream(scene, go.Transform);
        popper._recoil = go.AddComponent<AnimatorComponent>();
        popper._recoil.animator = animator;
        popper._firingSound = GameAudio.addLoopSource(go, GameAudio.PopperLoop);
        go.SetActive(false);
        return popper;
    }

    /// <summary>The ring that shows where the popper's beam meets the jelly: flat, drawn over the jelly, hidden until the popper aims.</summary>
    public static Transform aimMark(Scene scene)
    {
        var go = new GameObject("Popper Aim Mark", scene) { Layer = Physics.IgnoreRaycastLayer };
        go.AddComponent<MeshFilter>().SharedMesh = SceneMeshes.lathe("Aim ring",
            new[] { new Vector2(popperBeam.X * 0.32f, 0f), new Vector2(popperBeam.X * 0.5f, 0f) }, 40);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("unlit")!)
        {
            Name = "Aim mark",
            Color = new Color(1f, 1f, 1f, 0.85f),
            Blend = BlendMode.Alpha,
            Cull = CullMode.Off,
            ZWrite = false,
            ZTest = DepthTest.Always,
        };
        go.SetActive(false);
        return go.Transform;
    }

    /// <summary>The popper model's animator: it rests in "Idle"; the trigger "Fire" kicks it up in "Recoil" and it settles back.</summary>
    public static AnimatorController recoilController()
    {
        var c = new AnimatorController { Name = "Popper" }
            .AddParameter(AnimatorComponent.kSpeedMultiplier, AnimatorParameterType.Float)
            .AddParameter(AnimatorComponent.kCycleOffset, AnimatorParameterType.Float)
            .AddParameter(PaintPopper.FireTrigger, AnimatorParameterType.Trigger);
        c.Parameters[0].DefaultFloat = 1f;
        var layer = c.BaseLayer;
        layer.AddState("Idle", new AnimationClip("idle", looping: true).Add(AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 0f)));
        var kick = new Curve(new Keyframe(0f, 0f), new Keyframe(0.05f, popperRecoil), new Keyframe(0.22f, 0f));
        layer.AddState("Recoil", new AnimationClip("recoil").Add(AnimatedProperty.PositionY, kick));
        layer.DefaultState = "Idle";
        layer.AddTransition(null, "Recoil", new AnimatorCondition(PaintPopper.FireTrigger, AnimatorConditionMode.If));
        layer.AddTransition("Recoil", "Idle").HasExitTime = true;
        return c;
    }

    public const float popperRecoil = 0.09f;

    /// <summary>The popper's firing stream: paint mist shooting down from the nozzle while the finger is down.</summary>
    private static ParticleSystem shootStream(Scene scene, Transform popper)
    {
        var go = new GameObject("Firing Stream", scene);
        go.Transform.SetParent(popper, false);
        go.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f); // emits along its up: downwards
        var s = go.AddComponent<ParticleSystem>();
        s.PlayOnAwake = false;
        s.Looping = true;
        s.Duration = 1f;
        s.MaxParticles = 200;
        s.RateOverTime = 90f;
        s.StartLifetime = new Vector2(0.25f, 0.45f);
        s.StartSpeed = new Vector2(2.5f, 4f);
        s.StartSize = new Vector2(0.03f, 0.07f);
        s.StartColor = new Color(1f, 1f, 1f, 0.9f);
        s.StartColorB = new Color(1f, 0.8f, 0.9f, 0.8f);
        s.Shape = ParticleShape.Cone;
        s.ConeAngle = 12f;
        s.ShapeRadius = 0.03f;
        s.SimulationSpace = ParticleSimulationSpace.World;
        s.Blending = BlendMode.Alpha;
        s.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        return s;
    }

    /// <summary>Only paint particles can enter the volume of a trigger on this layer.</summary>
    private static void ignoreAllButParticles(int layer)
    {
        for (int other = 0; other < 32; other++)
            Physics.IgnoreLayerCollision(layer, other, other != PaintLayers.PAINT_PARTICLE);
    }
}
