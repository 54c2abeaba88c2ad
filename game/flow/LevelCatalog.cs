using System.Text.Json;
using Engine;

/// <summary>
/// The shipped levels: every JSON file of assets/levels, in file-name order, read into
/// <see cref="LevelDataSO"/> objects. A level file names its meshes (OBJ files under assets/, e.g.
/// "meshes/dome.obj"), the jelly's starting dye colour, the tap-tap particle template and the
/// tap-tap data, and the jelly's, sky's and ground's looks (see assets/levels/README.md). A broken level (a file that cannot
/// be read or parsed, a missing or unreadable mesh, a mesh too large for the renderer, meshes whose vertex
/// counts differ, a missing piece template or package path, a bad field) is reported with its file name and
/// the reason and left out; the others load.
/// </summary>
public sealed class LevelCatalog
{
    public const string LevelsFolder = "levels";

    private static readonly HashSet<string> KnownFields = new()
    {
        "_initialMesh", "_finalMesh", "_tapTapParticle", "_tapTap", "_initialJellyColor", "_jellyMaterial", "_skyboxMaterial", "_groundMaterial",
    };

    private readonly List<LevelEntry> _entries = new();
    private readonly List<string> _errors = new();
    private string _folder = "";

    /// <summary>The levels that loaded, in play order.</summary>
    public IReadOnlyList<LevelEntry> entries => _entries;

    public List<LevelDataSO> levels => _entries.Select(e => e.data).ToList();

    /// <summary>One line per broken level: "file: reason".</summary>
    public IReadOnlyList<string> errors => _errors;

    /// <summary>
    /// Reads every level of the assets folder (the engine's assets root when none is given).
    /// <paramref name="particleTemplates"/> turns a "_tapTapParticle" name into the scene's template.
    /// </summary>
    public static LevelCatalog load(string? assetsRoot = null, Func<string, Prefab?>? particleTemplates = null)
    {
        string root = Path.GetFullPath(assetsRoot ?? Assets.Root);
        string folder = Path.Combine(root, LevelsFolder);
        var catalog = new LevelCatalog { _folder = folder };
        if (!Directory.Exists(folder))
        {
            catalog.Report(LevelsFolder, $"the folder '{folder}' does not exist");
            return catalog;
        }
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();
        prefetchMeshes(files, root, meshes);
        foreach (var path in files)
        {
            try
            {
                catalog._entries.Add(loadLevel(path, root, meshes, particleTemplates));
            }
            catch (InvalidDataException e)
            {
                catalog.Report(Path.GetFileName(path), e.Message);
            }
        }
        Log.Info($"[LevelCatalog::load] {catalog._entries.Count} levels loaded from {folder}, {catalog._errors.Count} broken.");
        return catalog;
    }

    /// <summary>
    /// Reads the meshes that the level files name, all at once on the worker threads (parsing them is
    /// most of the catalog's time), into the cache that <see cref="loadLevel"/> takes them from. Whatever
    /// goes wrong here is left for loadLevel to find and report in its place.
    /// </summary>
    private static void prefetchMeshes(string[] files, string root, Dictionary<string, Mesh> meshes)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                foreach (var field in new[] { "_initialMesh", "_finalMesh" })
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String
                        && MeshPath(v.GetString()!, root) is { } full && File.Exists(full))
                        paths.Add(full);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // loadLevel reports it
            }
        }
        var loaded = new System.Collections.Concurrent.ConcurrentDictionary<string, Mesh>(StringComparer.Ordinal);
        Parallel.ForEach(paths, full =>
        {
            try
            {
                loaded[full] = ObjLoader.Load(full);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // loadLevel reports it
            }
        });
        foreach (var kv in loaded) meshes[kv.Key] = kv.Value;
    }

    /// <summary>The full path of a mesh path relative to the assets folder; null when it is rooted or leads out of the folder.</summary>
    private static string? MeshPath(string relative, string assetsRoot)
    {
        string rootFull = Path.GetFullPath(assetsRoot);
        if (Path.IsPathRooted(relative)) return null;
        string full = Path.GetFullPath(Path.Combine(rootFull, relative));
        return full.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// This catalog, when at least one level loaded. With none (every level broken, or no levels folder)
    /// the game cannot be played: an <see cref="AssetException"/> naming the folder and the first problems.
    /// </summary>
    public LevelCatalog requirePlayable()
    {
        if (_entries.Count > 0) return this;
        const int shown = 3;
        string problems = _errors.Count == 0 ? "the folder holds no level files" : string.Join("; ", _errors.Take(shown));
        if (_errors.Count > shown) problems += $"; and {_errors.Count - shown} more";
        throw new AssetException(_folder, "no level can be played: " + problems);
    }

    private void Report(string file, string reason)
    {
        _errors.Add($"{file}: {reason}");
        Log.Error($"[LevelCatalog::load] Level {file} is broken: {reason}");
    }

    /// <summary>
    /// Reads one level file. Meshes are shared through <paramref name="meshes"/> (keyed by their path
    /// under the assets root). Every problem is an <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static LevelEntry loadLevel(string path, string assetsRoot, Dictionary<string, Mesh> meshes, Func<string, Prefab?>? particleTemplates = null)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the file cannot be read ({e.Message})", e);
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the file is not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold one JSON object");
            foreach (var p in root.EnumerateObject())
                if (!KnownFields.Contains(p.Name)) throw new InvalidDataException($"field '{p.Name}' is unknown");

            var data = new LevelDataSO { name = Path.GetFileNameWithoutExtension(file) };
            string initialPath = LevelJson.text(Required(root, "_initialMesh"), "_initialMesh");
            string finalPath = LevelJson.text(Required(root, "_finalMesh"), "_finalMesh");
            data._initialMesh = LoadMesh(initialPath, "_initialMesh", assetsRoot, meshes);
            data._finalMesh = LoadMesh(finalPath, "_finalMesh", assetsRoot, meshes);
            if (data._initialMesh.VertexCount != data._finalMesh.VertexCount)
                throw new InvalidDataException($"the initial mesh '{initialPath}' has {data._initialMesh.VertexCount} vertices but the final mesh '{finalPath}' has {data._finalMesh.VertexCount}");
            data._initialJellyColor = LevelJson.color(Required(root, "_initialJellyColor"), "_initialJellyColor");

            // the tap-tap piece template (by name, from the scene) and the package's path are needed to end the level
            string particleName = LevelJson.text(Required(root, "_tapTapParticle"), "_tapTapParticle");
            if (particleTemplates is not null)
            {
                data._tapTapParticle = particleTemplates(particleName)
                    ?? throw new InvalidDataException($"field '_tapTapParticle': the scene has no piece template called '{particleName}'");
            }
            data._tapTap = TapTapLevelData.parse(Required(root, "_tapTap"), "_tapTap");

            var jelly = OptionalMaterial(root, "_jellyMaterial");
            var sky = OptionalMaterial(root, "_skyboxMaterial");
            var ground = OptionalMaterial(root, "_groundMaterial");
            data._jellyMaterial = MakeMaterial(jelly, "_jellyMaterial", data.name);
            data._skyboxMaterial = MakeMaterial(sky, "_skyboxMaterial", data.name);
            data._groundMaterial = MakeMaterial(ground, "_groundMaterial", data.name);
            return new LevelEntry(file, data, particleName, jelly, sky, ground);
        }
    }

    private static Material? MakeMaterial(MaterialDescription? description, string field, string level)
    {
        if (description is null) return null;
        return description.toMaterial($"{level} {field.TrimStart('_')}")
            ?? throw new InvalidDataException($"field '{field}': there is no shader '{description.shader}' in assets/shaders");
    }

    private static JsonElement Required(JsonElement root, string field) =>
        root.TryGetProperty(field, out var value) ? value : throw new InvalidDataException($"field '{field}' is missing");

    private static MaterialDescription? OptionalMaterial(JsonElement root, string field) =>
        root.TryGetProperty(field, out var value) ? MaterialDescription.parse(value, field) : null;

    /// <summary>A mesh path relative to the assets folder; it may not lead out of it.</summary>
    private static Mesh LoadMesh(string relative, string field, string assetsRoot, Dictionary<string, Mesh> meshes)
    {
        if (Path.IsPathRooted(relative)) throw new InvalidDataException($"field '{field}': the mesh path '{relative}' must be relative to the assets folder");
        string full = MeshPath(relative, assetsRoot)
            ?? throw new InvalidDataException($"field '{field}': the mesh path '{relative}' leads out of the assets folder");
        if (!meshes.TryGetValue(full, out var mesh))
        {
            if (!File.Exists(full)) throw new InvalidDataException($"field '{field}': the mesh '{relative}' does not exist");
            try
            {
                mesh = ObjLoader.Load(full);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"field '{field}': the mesh '{relative}' cannot be loaded ({e.Message})", e);
            }
            meshes[full] = mesh;
        }
        // checked at every use: the mesh may have come from the cache that the catalog fills beforehand
        if (mesh.VertexCount > Mesh.MaxDrawnVertices)
            throw new InvalidDataException($"field '{field}': the mesh '{relative}' has {mesh.VertexCount} vertices; the renderer draws at most {Mesh.MaxDrawnVertices}");
        return mesh;
    }
}
