using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;
using Engine.Storage;

/// <summary>
/// The shipped paint content (assets/data/paint): the mechanics' values, and the boxes of the row with the
/// paint balls and candies they pour, turned into templates. A box file that is broken or names a mesh,
/// sound or particle template that does not exist is reported in one error line naming the file and the
/// field, and that box is left out; the rest of the row still plays.
/// </summary>
public sealed partial class PaintContent
{
    public const string PaintFolder = "data/paint";
    public const string BoxesFolder = "boxes";
    public const string ParticlesFolder = "particles";
    public const string MechanicsFile = "paint_mechanics.json";
    public const string CandyShader = "candy";
    /// <summary>The candy shader for meshes in white without a texture (the same picture, less to set up).</summary>
    public const string PlainCandyShader = "candy_plain";
    /// <summary>The props' meshes, under the assets folder.</summary>
    public const string PropsFolder = "meshes/props";

    private static readonly Dictionary<string, Mesh> MeshCache = new(StringComparer.Ordinal);

    public PaintMechanicsSO mechanics = new();
    /// <summary>The boxes that loaded, in the row's order.</summary>
    public readonly List<Prefab<PaintParticleBox>> boxes = new();
    /// <summary>The particle templates that loaded, by file name.</summary>
    public readonly Dictionary<string, Prefab<PaintParticle>> particles = new(StringComparer.Ordinal);
    /// <summary>One line per box left out: "file: field: reason".</summary>
    public readonly List<string> errors = new();

    private readonly string _root;
    private readonly Dictionary<string, PaintParticleSO> _particleData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Mesh mesh, Material material)> _looks = new(StringComparer.Ordinal);

    private PaintContent(string root) => _root = root;

    /// <summary>Names in data files are plain file names: letters, digits, '_' and '-', nothing that leaves the folder.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PlainName();

    /// <summary>Reads the paint content under the assets folder (the engine's assets root when none is given).</summary>
    public static PaintContent load(string? assetsRoot = null)
    {
        var content = new PaintContent(Path.GetFullPath(assetsRoot ?? Assets.Root));
        string mechanicsPath = content.path(MechanicsFile);
        try
        {
            DataAssetJson.ApplyFile(mechanicsPath, content.mechanics);
        }
        catch (InvalidDataException e)
        {
            // without its values no level could pour or pop: a damaged installation, refused like the other tuning files
            throw new AssetException(mechanicsPath, e.Message, e);
        }
        content.requirePlayableValues(mechanicsPath);
        foreach (var name in content.mechanics._boxes) content.loadBox(name);
        Log.Info($"[PaintContent::load] {content.boxes.Count} paint boxes loaded, {content.errors.Count} left out.");
        if (content.boxes.Count == 0)
            throw new AssetException(mechanicsPath, "_boxes: no paint box can be played (" + string.Join("; ", content.errors) + ")");
        return content;
    }

    /// <summary>Values with which the pouring or the popping could never be finished are a damaged file.</summary>
    private void requirePlayableValues(string mechanicsPath)
    {
        if (mechanics._boxes.Count == 0) throw new AssetException(mechanicsPath, "_boxes: the paint mechanics name no box");
        if (mechanics._requiredParticlesToComplete < 1)
            throw new AssetException(mechanicsPath, $"_requiredParticlesToComplete: {mechanics._requiredParticlesToComplete} is not a count of one or more");
        if (!(mechanics._popPercentToComplete >= 0f && mechanics._popPercentToComplete <= 1f))
            throw new AssetException(mechanicsPath, $"_popPercentToComplete: {mechanics._popPercentToComplete} is not a share between 0 and 1");
    }

    private string path(params string[] parts) => Path.Combine([_root, PaintFolder, .. parts]);

    private void loadBox(string name)
    {
        string file = name + ".json";
        try
        {
            if (!PlainName().IsMatch(name)) throw new PaintContentException(MechanicsFile, "_boxes", $"'{name}' is not a plain file name");
            var data = new PaintBoxSO();
            applyFile(path(BoxesFolder, file), data, file);
            var mesh = loadMesh(data._mesh, file, "_mesh");
            if (AudioResources.Resolve(data._pickUpSound) is null)
                throw new PaintContentException(file, "_pickUpSound", $"there is no sound '{data._pickUpSound}'");
            if (data._particles.Count == 0) throw new PaintContentException(file, "_particles", "the box pours nothing");
            var templates = data._particles.Select(p => particleTemplate(p, file)).ToList();
            boxes.Add(boxTemplate(name, data, mesh, templates));
        }
        catch (PaintContentException e)
        {
            errors.Add(e.Message);
            Log.Error($"[PaintContent::loadBox] {e.Message}; the box '{name}' is left out.");
        }
    }

    private static void applyFile(string filePath, object target, string file)
    {
        if (!File.Exists(filePath)) throw new PaintContentException(file, "", "the file does not exist");
        try
        {
            DataAssetJson.ApplyFile(filePath, target);
        }
        catch (InvalidDataException e)
        {
            // the message starts with the file's name and names the field
            throw new PaintContentException(e.Message);
        }
    }

    private Mesh loadMesh(string name, string file, string field)
    {
        if (!PlainName().IsMatch(name)) throw new PaintContentException(file, field, $"'{name}' is not a plain mesh name");
        string meshPath = Path.Combine(_root, PropsFolder, name + ".obj");
        if (MeshCache.TryGetValue(meshPath, out var cached)) return cached;
        if (!File.Exists(meshPath)) throw new PaintContentException(file, field, $"there is no mesh '{name}' in {PropsFolder}");
        try
        {
            var mesh = ObjLoader.Load(meshPath);
            MeshCache[meshPath] = mesh;
            return mesh;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            throw new PaintContentException(file, field, $"the mesh '{name}' cannot be read ({e.Message})");
        }
    }

    /// <summary>The template a box names in its <c>_particles</c> (loaded once and shared by the boxes that name it).</summary>
    private Prefab<PaintParticle> particleTemplate(string name, string boxFile)
    {
        if (particles.TryGetValue(name, out var known)) return known;
        if (!PlainName().IsMatch(name) || !File.Exists(path(ParticlesFolder, name + ".json")))
            throw new PaintContentException(boxFile, "_particles", $"there is no particle template '{name}'");
        string file = name + ".json";
        var data = new PaintParticleSO();
        applyFile(path(ParticlesFolder, file), data, file);
        var mesh = loadMesh(data._mesh, file, "_mesh");
        if (!string.IsNullOrEmpty(data._smallMesh)) attachSmallMake(mesh, loadMesh(data._smallMesh, file, "_smallMesh"), data._smallMeshBelowPixels, file);
        var stamp = string.IsNullOrEmpty(data._popPaintMesh) ? null : loadMesh(data._popPaintMesh, file, "_popPaintMesh");
        var material = candyMaterial(name, data._color, plain: inWhite(mesh) && (mesh.Coarse is null || inWhite(mesh.Coarse)));
        var template = new Prefab<PaintParticle>(name, parent => buildParticle(name, data, mesh, stamp, material, parent));
        particles[name] = template;
        _particleData[name] = data;
        _looks[name] = (mesh, material);
        return template;
    }

    /// <summary>
    /// Gives a mesh its small make (shared by every template and box that shows the mesh). Templates that
    /// name the same mesh must agree on its small make and size, or the one shown would depend on their order.
    /// </summary>
    private static void attachSmallMake(Mesh mesh, Mesh small, float belowPixels, string file)
    {
        if (!(belowPixels > 0f) || !float.IsFinite(belowPixels))
            throw new PaintContentException(file, "_smallMeshBelowPixels", $"{belowPixels} is not a size in pixels above 0");
        if (ReferenceEquals(small, mesh)) throw new PaintContentException(file, "_smallMesh", "the small make is the mesh itself");
        if (mesh.Coarse is { } known && !ReferenceEquals(known, small))
            throw new PaintContentException(file, "_smallMesh", $"another template gives '{mesh.Name}' the small make '{known.Name}'");
        if (mesh.Coarse is not null && mesh.CoarseBelowPixels != belowPixels)
            throw new PaintContentException(file, "_smallMeshBelowPixels", $"another template draws '{mesh.Name}' small below {mesh.CoarseBelowPixels} pixels");
        mesh.Coarse = small;
        mesh.CoarseBelowPixels = belowPixels;
    }

    /// <summary>
    /// Whether the balls and candies are drawn with their small makes where they are small on screen: on a
    /// software renderer, whose cost is per triangle (a graphics card keeps the full meshes).
    /// </summary>
    public static void chooseDetail() => Graphics.FewerTrianglesWhenSmall = JellyInjectionSim.isSoftwareRenderer(Graphics.RendererName);

    /// <summary>The loaded data of a particle template.</summary>
    public PaintParticleSO? particleData(string name) => _particleData.TryGetValue(name, out var d) ? d : null;

    /// <summary>
    /// The material of a ball, candy or box in a colour. <paramref name="plain"/>: its meshes are white all
    /// over and it has no texture, so the colour is all there is to it and the plain candy shader draws the
    /// very same picture.
    /// </summary>
    public static Material candyMaterial(string name, Color color, bool plain = false)
    {
        var shader = (plain ? Shader.Find(PlainCandyShader) : null) ?? Shader.Find(CandyShader) ?? Shader.Find("unlit")!;
        return new Material(shader) { Name = "Candy " + name, Color = color };
    }

    /// <summary>Whether every vertex of the mesh is white (or it has no vertex colours, which read as white).</summary>
    public static bool inWhite(Mesh mesh)
    {
        foreach (var c in mesh.Colors)
            if (c.R != 1f || c.G != 1f || c.B != 1f || c.A != 1f) return false;
        return true;
    }

    /// <summary>The paint colours of a template as an even ramp (its body colour when it lists none).</summary>
    public static Gradient paintGradient(PaintParticleSO data)
    {
        var colors = data._paintColors.Count > 0 ? data._paintColors : new List<Color> { data._color };
        var keys = new GradientColorKey[colors.Count];
        for (int i = 0; i < colors.Count; i++) keys[i] = new GradientColorKey(colors[i], colors.Count == 1 ? 0f : (float)i / (colors.Count - 1));
        return new Gradient(keys, new[] { new GradientAlphaKey(1f, 0f) });
    }

    private static GameObject buildParticle(string name, PaintParticleSO data, Mesh mesh, Mesh? stamp, Material material, Transform? parent)
    {
        var go = new GameObject(name) { Layer = PaintLayers.PAINT_PARTICLE };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = new Vector3(data._size);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 1f; // the meshes are about one unit across their centre
        var p = go.AddComponent<PaintParticle>();
        p._jellyHitStrength = data._jellyHitStrength;
        p._jellyDentStrength = data._jellyDentStrength;
        p._jellyHitCurve = data._jellyHitCurve;
        p._jellyDentCurve = data._jellyDentCurve;
        p._jellyHitMaxDistance = data._jellyHitMaxDistance;
        p._jellyDentMaxDistance = data._jellyDentMaxDistance;
        p._scaleFactor = data._scaleFactor;
        p._bindMeshLerp = data._bindMeshLerp;
        p._collider = collider;
        p._injectColor = paintGradient(data);
        p._injectLifetime = data._injectLifetime;
        p._popJellyHitStrength = data._popJellyHitStrength;
        p._injectVelocity = data._injectVelocity;
        p._injectScale = data._injectScale;
        p._meshRenderer = renderer;
        p._popScaleBy = data._popScaleBy;
        p._popScaleDuration = data._popScaleDuration;
        p._popPaintMesh = stamp;
        return go;
    }

    private Prefab<PaintParticleBox> boxTemplate(string name, PaintBoxSO data, Mesh mesh, List<Prefab<PaintParticle>> templates)
    {
        var material = candyMaterial(name, data._color);
        // a few of the box's own candies sit on top, so the row shows what each box pours
        var shown = data._particles.Select(p => (look: _looks[p], size: _particleData[p]._size)).ToList();
        return new Prefab<PaintParticleBox>(name, parent =>
        {
            var go = new GameObject("Paint Box " + name) { Layer = PaintLayers.PAINT_BOX };
            if (parent is not null) go.Transform.SetParent(parent, false);
            var tub = new GameObject("Tub") { Layer = PaintLayers.PAINT_BOX };
            tub.Transform.SetParent(go.Transform, false);
            tub.Transform.LocalScale = new Vector3(data._size);
            tub.AddComponent<MeshFilter>().SharedMesh = mesh;
            tub.AddComponent<MeshRenderer>().SharedMaterial = material;
            for (int i = 0; i < 5; i++)
            {
                var (look, size) = shown[i % shown.Count];
                var candy = new GameObject("Shown candy");
                candy.Transform.SetParent(tub.Transform, false);
                float a = i * 1.3f;
                float r = i == 0 ? 0f : 0.12f;
                candy.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.37f + (i == 0 ? 0.03f : 0f), MathF.Sin(a) * r);
                candy.Transform.LocalScale = new Vector3(size * 0.9f / data._size);
                candy.Transform.LocalEulerAngles = new Vector3(20f * i, 70f * i, 10f * i);
                candy.AddComponent<MeshFilter>().SharedMesh = look.mesh;
                candy.AddComponent<MeshRenderer>().SharedMaterial = look.material;
            }
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.55f, 0.45f, 0.55f) * data._size;
            collider.Center = new Vector3(0f, 0.2f, 0f) * data._size;
            var box = go.AddComponent<PaintParticleBox>();
            if (data._candies) go.AddComponent<CandyParticlesSO>();
            box._particlePrefabs = templates;
            box._collider = collider;
            box._pourAfter = PaintParticleBox.TipTime; // it pours once it has tipped over: a tap pours nothing
            box._spawnRadius = data._spawnRadius;
            box._spawnDelay = data._spawnDelay;
            box._selectedAngle = data._selectedAngle;
            box._angularVelocity = data._angularVelocity;
            box._randomDirection = data._randomDirection;
            box._goBackSpeed = data._goBackSpeed;
            box._gravityFactor = data._gravityFactor;
            box._pickUpSound = GameAudio.addLoopSource(go, data._pickUpSound, 0.28f);
            box._pickUpSound.Loop = false;
            return go;
        });
    }
}
