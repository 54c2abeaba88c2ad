using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Audio;
using Engine.Storage;

namespace Engine.Templates;

/// <summary>
/// Scene objects described by data files in assets/templates: an object tree whose objects have a name,
/// tag, layer, active flag, local pose, optionally a mesh with a material, components with their public
/// field values, and children, some of which may be other templates. A template loads into a
/// <see cref="Prefab"/>, so pools and factories take it like a template built in code:
/// <code>
/// { "name": "Sparks", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "tag": "Untagged", "layer": 0, "active": true,
///   "mesh": "meshes/star.obj", "material": { "shader": "unlit", "color": [1, 0.5, 0.5, 1], "texture": "path.png", "blend": "Alpha" },
///   "components": [ { "type": "Engine.Particles.ParticleSystem", "fields": { "RateOverTime": 0, "Blending": "Additive" } } ],
///   "children": [ { "name": "Glow" }, { "template": "templates/glow.json", "position": [0, 0.2, 0] } ] }
/// </code>
/// Asset paths are relative to the assets folder and may not lead out of it. Fields that hold a mesh, a
/// texture, a sound or a template take that asset's path; enum fields take their member's name or number.
/// A template that names something missing (a file, a type, a field) or holds a wrong value writes one
/// error line naming its file and the field, and does not load (null); other templates are not affected.
/// </summary>
public static class TemplateLoader
{
    private static readonly Dictionary<string, (Prefab prefab, TemplateNode root)> _loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "mesh", "material", "components", "children" };

    /// <summary>The template of that asset path (e.g. "templates/sparks.json"), loaded once; null with one error line when it cannot be.</summary>
    public static Prefab? Load(string assetPath)
    {
        var full = TemplateAssets.Resolve(assetPath, out var pathError);
        if (full is null)
        {
            Log.Error($"[TemplateLoader::Load] {assetPath}: {pathError}");
            return null;
        }
        try
        {
            return LoadFull(full);
        }
        catch (TemplateError e)
        {
            Log.Error($"[TemplateLoader::Load] {Path.GetFileName(full)}: {e.Field}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The template as one whose copies are reached through their main component <typeparamref name="T"/>
    /// (on the root object); null with one error line when it does not load or its root has no such component.
    /// </summary>
    public static Prefab<T>? Load<T>(string assetPath) where T : Component
    {
        var prefab = Load(assetPath);
        if (prefab is null) return null;
        var full = TemplateAssets.Resolve(assetPath, out _)!;
        var root = _loaded[full].root;
        if (!root.Components.Any(c => typeof(T).IsAssignableFrom(c.Type)))
        {
            Log.Error($"[TemplateLoader::Load] {Path.GetFileName(full)}: root.components: no {typeof(T).Name} on the root object");
            return null;
        }
        return new Prefab<T>(prefab.Name, prefab.Instantiate);
    }

    /// <summary>Builds a copy of the template under the parent; null when the template does not load.</summary>
    public static GameObject? Instantiate(string assetPath, Transform? parent = null) => Load(assetPath)?.Instantiate(parent);

    /// <summary>Forgets the loaded templates, so that the next load reads the files again.</summary>
    public static void Forget()
    {
        _loaded.Clear();
        _loading.Clear();
    }

    private static Prefab LoadFull(string full)
    {
        if (_loaded.TryGetValue(full, out var known)) return known.prefab;
        if (!_loading.Add(full)) throw new TemplateError("template", $"{Path.GetFileName(full)} contains itself");
        try
        {
            var root = ParseFile(full);
            var prefab = new Prefab(root.Name, parent => root.Build(parent));
            _loaded[full] = (prefab, root);
            return prefab;
        }
        finally
        {
            _loading.Remove(full);
        }
    }

    private static TemplateNode ParseFile(string full)
    {
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateError("file", "cannot be read (" + e.Message + ")");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateError("file", "is not JSON: " + e.Message);
        }
        using (doc) return ParseNode(doc.RootElement, "root", new Dictionary<string, object?>(StringComparer.Ordinal));
    }

    /// <summary>One object, or a nested template with overrides when it has a "template" key.</summary>
    private static TemplateNode ParseNode(JsonElement e, string at, Dictionary<string, object?> assets)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateError(at, "an object is a JSON object");
        TemplateNode node;
        if (e.TryGetProperty("template", out var nested))
        {
            var prefabPath = String(nested, at + ".template");
            var full = TemplateAssets.Resolve(prefabPath, out var err) ?? throw new TemplateError(at + ".template", err!);
            LoadNested(full, at + ".template");
            // a copy of its tree, so the overrides of this use reach no other use
            node = _loaded[full].root.Copy();
        }
        else node = new TemplateNode();

        foreach (var p in e.EnumerateObject())
        {
            string f = at + "." + p.Name;
            if (p.Name == "template") continue;
            if (!NodeKeys.Contains(p.Name)) throw new TemplateError(f, "is not a key of a template object");
            switch (p.Name)
            {
                case "name": node.Name = String(p.Value, f); break;
                case "tag": node.Tag = String(p.Value, f); break;
                case "layer": node.Layer = Int(p.Value, f, 0, 31); break;
                case "active": node.Active = Bool(p.Value, f); break;
                case "position": node.Position = Vector(p.Value, f); break;
                case "rotation": node.Rotation = Vector(p.Value, f); break;
                case "scale": node.Scale = Vector(p.Value, f); break;
                case "mesh": node.Mesh = (Mesh)Asset(typeof(Mesh), String(p.Value, f), f, assets)!; break;
                case "material": node.Material = ParseMaterial(p.Value, f, assets); break;
                case "components":
                    int i = 0;
                    foreach (var c in Array(p.Value, f)) node.Components.Add(ParseComponent(c, $"{f}[{i++}]", assets));
                    break;
                case "children":
                    int k = 0;
                    foreach (var c in Array(p.Value, f)) node.Children.Add(ParseNode(c, $"{f}[{k++}]", assets));
                    break;
            }
        }
        if (node.Mesh is not null && node.Material is null)
            node.Material = DefaultMaterial(at);
        return node;
    }

    private static void LoadNested(string full, string at)
    {
        try
        {
            LoadFull(full);
        }
        catch (TemplateError e)
        {
            throw new TemplateError($"{at} ({Path.GetFileName(full)}: {e.Field})", e.Message);
        }
    }

    private static Material DefaultMaterial(string at)
    {
        var shader = FindShader("unlit", at + ".material");
        return new Material(shader) { Color = Color.White };
    }

    private static Shader FindShader(string name, string at)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
            throw new TemplateError(at, $"'{name}' is not a shader name");
        if (!File.Exists(Assets.PathOf("shaders", name + ".fs"))) throw new TemplateError(at, $"no shader '{name}'");
        return Shader.Find(name) ?? throw new TemplateError(at, $"shader '{name}' does not load");
    }

    private static Material ParseMaterial(JsonElement e, string at, Dictionary<string, object?> assets)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateError(at, "a material is an object with a shader");
        if (!e.TryGetProperty("shader", out var shaderName)) throw new TemplateError(at + ".shader", "a material needs a shader");
        var m = new Material(FindShader(String(shaderName, at + ".shader"), at + ".shader"));
        foreach (var p in e.EnumerateObject())
        {
            string f = at + "." + p.Name;
            switch (p.Name)
            {
                case "shader": break;
                case "color": m.Color = ColorOf(p.Value, f); break;
                case "texture": m.MainTexture = (Texture)Asset(typeof(Texture), String(p.Value, f), f, assets)!; break;
                case "blend": m.Blend = EnumOf<BlendMode>(p.Value, f); break;
                case "cull": m.Cull = EnumOf<CullMode>(p.Value, f); break;
                case "zWrite": m.ZWrite = Bool(p.Value, f); break;
                case "renderQueue": m.RenderQueue = Int(p.Value, f, 0, 5000); break;
                default: throw new TemplateError(f, "is not a key of a material");
            }
        }
        return m;
    }

    private static TemplateComponent ParseComponent(JsonElement e, string at, Dictionary<string, object?> assets)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName))
            throw new TemplateError(at + ".type", "a component is an object with a type");
        var type = TemplateTypes.Resolve(String(typeName, at + ".type"), out var typeError) ?? throw new TemplateError(at + ".type", typeError!);
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("type" or "fields")) throw new TemplateError(at + "." + p.Name, "is not a key of a component");
        var references = new List<(FieldInfo, object?)>();
        var plain = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(plain))
        {
            w.WriteStartObject();
            if (e.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) throw new TemplateError(at + ".fields", "the fields are an object of field names and values");
                var known = DataAssetJson.Fields(type);
                foreach (var p in fields.EnumerateObject())
                {
                    string f = $"{at}.fields.{p.Name}";
                    var field = known.FirstOrDefault(x => x.Name == p.Name) ?? throw new TemplateError(f, $"{type.Name} has no public field '{p.Name}'");
                    var ft = field.FieldType;
                    if (IsAssetType(ft))
                    {
                        references.Add((field, p.Value.ValueKind == JsonValueKind.Null ? null : Asset(ft, String(p.Value, f), f, assets)));
                        continue;
                    }
                    w.WritePropertyName(p.Name);
                    var enumType = Nullable.GetUnderlyingType(ft) ?? ft;
                    if (enumType.IsEnum && p.Value.ValueKind == JsonValueKind.String)
                        w.WriteNumberValue(Convert.ToInt64(EnumValue(enumType, p.Value.GetString()!, f), CultureInfo.InvariantCulture));
                    else p.Value.WriteTo(w);
                }
            }
            w.WriteEndObject();
        }
        string json = System.Text.Encoding.UTF8.GetString(plain.WrittenSpan);
        // try the values on a spare instance now, so a wrong one fails the load and not a later copy
        var probe = Activator.CreateInstance(type)!;
        var errors = DataAssetJson.Apply(json, probe);
        if (errors.Count > 0) throw new TemplateError($"{at}.fields.{errors[0].Field}", errors[0].Reason);
        return new TemplateComponent(type, json, references);
    }

    private static bool IsAssetType(Type t) =>
        t == typeof(Mesh) || typeof(Texture).IsAssignableFrom(t) || t == typeof(AudioClip) || t == typeof(Prefab);

    /// <summary>A mesh, texture, sound or template by asset path, loaded once per template file.</summary>
    private static object? Asset(Type type, string path, string at, Dictionary<string, object?> assets)
    {
        string key = type.Name + ":" + path;
        if (assets.TryGetValue(key, out var known)) return known;
        var full = TemplateAssets.Resolve(path, out var err) ?? throw new TemplateError(at, err!);
        object? value;
        if (type == typeof(Mesh))
        {
            try
            {
                value = ObjLoader.Load(full);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
            {
                throw new TemplateError(at, $"'{path}' is not a mesh: {e.Message}");
            }
        }
        else if (typeof(Texture).IsAssignableFrom(type))
        {
            if (!type.IsAssignableFrom(typeof(Texture2D))) throw new TemplateError(at, $"a {type.Name} cannot be loaded from a file");
            value = Texture2D.Load(full) ?? throw new TemplateError(at, $"'{path}' is not an image");
        }
        else if (type == typeof(AudioClip)) value = AudioClip.Load(full) ?? throw new TemplateError(at, $"'{path}' is not a sound");
        else
        {
            LoadNested(full, at);
            value = _loaded[full].prefab;
        }
        assets[key] = value;
        return value;
    }

    private static IEnumerable<JsonElement> Array(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new TemplateError(at, "is a list");

    private static string String(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateError(at, "is a text");

    private static bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TemplateError(at, "is true or false"),
    };

    private static int Int(JsonElement e, string at, int min, int max) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v >= min && v <= max
            ? v
            : throw new TemplateError(at, $"is a whole number from {min} to {max}");

    private static float[] Floats(JsonElement e, string at, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new TemplateError(at, $"is a list of {min} to {max} numbers");
        var list = new List<float>(4);
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle())) throw new TemplateError(at, "holds finite numbers only");
            list.Add(x.GetSingle());
        }
        if (list.Count < min || list.Count > max) throw new TemplateError(at, $"is a list of {min} to {max} numbers, not {list.Count}");
        return list.ToArray();
    }

    private static Vector3 Vector(JsonElement e, string at)
    {
        var f = Floats(e, at, 3, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Color ColorOf(JsonElement e, string at)
    {
        var f = Floats(e, at, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    private static T EnumOf<T>(JsonElement e, string at) where T : struct, Enum =>
        e.ValueKind == JsonValueKind.String ? (T)EnumValue(typeof(T), e.GetString()!, at) : throw new TemplateError(at, $"is one of {string.Join(", ", Enum.GetNames<T>())}");

    private static object EnumValue(Type enumType, string name, string at) =>
        Enum.TryParse(enumType, name, ignoreCase: false, out var v) && Enum.IsDefined(enumType, v!)
            ? v!
            : throw new TemplateError(at, $"is one of {string.Join(", ", Enum.GetNames(enumType))}, not '{name}'");
}
