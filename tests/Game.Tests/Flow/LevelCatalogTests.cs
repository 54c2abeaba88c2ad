/*
 * Checks that LevelCatalog turns level files into playable levels, and that a broken file costs
 * its own level without stopping the others. The first tests read the shipped levels; most of the
 * others write small JSON levels into a TempAssets folder and load that. Good is the valid text
 * from which the broken ones are made by replacing one fragment, and PackagePath is the part of it
 * that can be cut out whole. Results are read from entries, levels and errors, and in places from
 * the error log, which must name the same file and reason.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Flow;

public class LevelCatalogTests : EngineTest
{
    [Fact]
    public void Every_shipped_level_loads_and_its_meshes_correspond()
    {
        var catalog = LevelCatalog.load();
        Assert.Empty(catalog.errors);
        Assert.True(catalog.entries.Count >= 10, $"only {catalog.entries.Count} levels");
        // Ordinal sorting compares character codes, so the expected order of levels does not
        // change with the machine's culture.
        Assert.Equal(catalog.entries.Select(e => e.file).OrderBy(f => f, StringComparer.Ordinal), catalog.entries.Select(e => e.file));

        foreach (var entry in catalog.entries)
        {
            var initial = entry.data.initialMesh!;
            var final = entry.data.finalMesh!;
            // The jelly is reshaped from one mesh to the other vertex by vertex, so equal counts
            // alone are not enough: the triangle lists must match too.
            Assert.Equal(initial.VertexCount, final.VertexCount);
            Assert.Equal(initial.Triangles, final.Triangles); // one grid: the same surface, reshaped
            Assert.True(initial.VertexCount is >= 2000 and <= 6000, $"{entry.file}: {initial.VertexCount} vertices");
            foreach (var mesh in new[] { initial, final })
            {
                var b = mesh.Bounds;
                Assert.Equal(0f, b.Min.Y, 4);                                      // stands on the plate
                // Reach is the greatest horizontal distance from the Y axis; height is left out
                // and checked on its own below.
                float reach = mesh.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
                Assert.InRange(reach, 0.9f, 1.4f);                                  // fits the plate, about the dome's size
                Assert.InRange(b.Max.Y, 0.5f, 1.1f);
            }
            var c = entry.data.initialJellyColor;
            // Full opacity and a channel sum above 0.5 are required: (0.2, 0.2, 0.05) sums to 0.45
            // and would fail.
            Assert.True(c.A == 1f && c.R + c.G + c.B > 0.5f, $"{entry.file}: dull jelly colour {c}");
            Assert.Equal("jelly", entry.jellyMaterial!.shader);
            Assert.Equal("sky", entry.skyboxMaterial!.shader);
            Assert.Contains("_TopColor", entry.skyboxMaterial.colors.Keys);
            Assert.Contains("_BottomColor", entry.skyboxMaterial.colors.Keys);
            Assert.Equal("ground", entry.groundMaterial!.shader);
            Assert.Equal("JellyPiece", entry.tapTapParticleName);
            // the looks are materials of those shaders with the file's properties
            Assert.Equal("jelly", entry.data.jellyMaterial!.Shader.Name);
            // The parsed description and the material built from it are compared, so a property
            // that is read but not passed on to the material is noticed.
            Assert.Equal(entry.skyboxMaterial.colors["_TopColor"], entry.data.skyboxMaterial!.GetColor("_TopColor"));
            Assert.Equal(entry.groundMaterial.colors["_Color"], entry.data.groundMaterial!.GetColor("_Color"));
            Assert.Equal(entry.jellyMaterial.floats["_Glossiness"], entry.data.jellyMaterial.GetFloat("_Glossiness"));
        }
        // the dome is read once and shared
        Assert.Single(catalog.entries.Select(e => e.data.initialMesh).Distinct());
    }

    [Fact]
    public void Particle_templates_are_looked_up_by_name()
    {
        var piece = new Prefab("JellyPiece", _ => new GameObject("piece"));
        // The lookup answers null for other names, so a level that asks for a different piece
        // would not get this prefab.
        var catalog = LevelCatalog.load(particleTemplates: name => name == "JellyPiece" ? piece : null);
        Assert.All(catalog.levels, l => Assert.Same(piece, l.tapTapParticle));
    }

    /// <summary>
    /// Ends with its own comma, so replacing the whole constant with nothing leaves valid JSON. The
    /// four waypoints differ on purpose: the second has a rotation, the third a scale, and the
    /// others rely on defaults.
    /// </summary>
    private const string PackagePath = """
        "_packagePath": [ { "position": [-5, 2, 0] }, { "position": [-2, 1, 0], "euler": [0, 0, 20] },
            { "position": [0, 1, 0], "scale": [1.2, 1.2, 1.2] }, { "position": [0, 0, 0] } ],
        """;

    /// <summary>
    /// Leaves out the ground material, which is optional: the level loads and its groundMaterial
    /// stays null. Edits to this text must keep the fragments that Broken replaces, since Replace
    /// returns the text unchanged when it finds no match and the row would then hold a valid level.
    /// </summary>
    private const string Good = $$"""
        { "_initialMesh": "meshes/a.obj", "_finalMesh": "meshes/b.obj", "_initialJellyColor": [1, 0.5, 0.5, 1],
          "_skyboxMaterial": { "shader": "sky", "colors": { "_TopColor": [0.5, 0.5, 1] } },
          "_tapTapParticle": "JellyPiece",
          "_tapTap": { {{PackagePath}} "_wantedTapCount": 4 } }
        """;

    /// <summary>
    /// Each row pairs a level text with a part of the reason expected for it. Most rows change one
    /// fragment of Good: cutting the last waypoint leaves three where four are required, and [1,
    /// 0.5] is two numbers where a colour is expected. The search for "_tapTap": includes the
    /// closing quote and colon, so it does not also hit "_tapTapParticle".
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"_initialMesh\": ", "not valid JSON" },
        { "[1, 2]", "does not hold one JSON object" },
        { Good.Replace("meshes/b.obj", "meshes/missing.obj"), "the mesh 'meshes/missing.obj' does not exist" },
        { Good.Replace("meshes/b.obj", "meshes/three.obj"), "has 4 vertices but the final mesh 'meshes/three.obj' has 3" },
        { Good.Replace("meshes/b.obj", "meshes/broken.obj"), "the mesh 'meshes/broken.obj' cannot be loaded" },
        { Good.Replace("meshes/b.obj", "../outside.obj"), "leads out of the assets folder" },
        { Good.Replace("\"_finalMesh\": \"meshes/b.obj\",", ""), "field '_finalMesh' is missing" },
        { Good.Replace("[1, 0.5, 0.5, 1]", "[1, 0.5]"), "field '_initialJellyColor' is not a colour" },
        { Good.Replace("[1, 0.5, 0.5, 1]", "[2, 0.5, 0.5, 1]"), "outside 0..1" },
        { Good.Replace("[0.5, 0.5, 1]", "\"blue\""), "field '_skyboxMaterial.colors._TopColor' is not a colour" },
        { Good.Replace("\"_initialMesh\"", "\"_initalMesh\""), "field '_initalMesh' is unknown" },
        { Good.Replace("\"shader\": \"sky\"", "\"shader\": \"skies\""), "field '_skyboxMaterial': there is no shader 'skies'" },
        // a level cannot end without its pieces and the package's run
        { Good.Replace("\"_tapTapParticle\": \"JellyPiece\",", ""), "field '_tapTapParticle' is missing" },
        { Good.Replace("\"_tapTap\":", "\"_tapTip\":"), "field '_tapTip' is unknown" },
        { Good.Replace("\"_packagePath\"", "\"_packagePth\""), "field '_tapTap._packagePth' is unknown" },
        { Good.Replace("{ \"position\": [0, 0, 0] }", "{ \"euler\": [0, 0, 0] }"), "field '_tapTap._packagePath[3].position' is missing" },
        { Good.Replace(", { \"position\": [0, 0, 0] }", ""), "field '_tapTap._packagePath' must hold 4 waypoints" },
        { Good.Replace("\"_wantedTapCount\": 4", "\"_wantedTapCount\": 0"), "field '_tapTap._wantedTapCount' must be a whole number of at least 1" },
        { Good.Replace("\"_wantedTapCount\": 4", "\"_spawnPerTap\": [5, 2]"), "field '_tapTap._spawnPerTap' has its low end above its high end" },
        { Good.Replace("\"_wantedTapCount\": 4", "\"_packageSpeed\": 0"), "field '_tapTap._packageSpeed' must be above 0" },
    };

    [Fact]
    public void A_level_without_its_package_path_or_with_a_piece_template_the_scene_lacks_is_left_out()
    {
        using var folder = new TempAssets();
        File.WriteAllText(folder.Level("level_01_good.json"), Good);
        File.WriteAllText(folder.Level("level_02_no_path.json"), Good.Replace(PackagePath, ""));
        // This file is valid in itself; it fails because the lookup passed to load knows
        // JellyPiece and answers null for CandyPiece.
        File.WriteAllText(folder.Level("level_03_other_piece.json"), Good.Replace("\"JellyPiece\"", "\"CandyPiece\""));
        var piece = new Prefab("JellyPiece", _ => new GameObject("piece"));

        var catalog = LevelCatalog.load(folder.Root, name => name == "JellyPiece" ? piece : null);

        Assert.Equal(new[] { "level_01_good.json" }, catalog.entries.Select(e => e.file));
        Assert.Same(piece, catalog.levels[0].tapTapParticle);
        var path = catalog.levels[0].tapTap!._packagePath;
        // The values come from waypoints that state them, and path[0] shows the default: a
        // waypoint without a scale gets 1 on each axis.
        Assert.Equal(new Vector3(-2, 1, 0), path[1].position);
        Assert.Equal(new Vector3(0, 0, 20), path[1].euler);
        Assert.Equal(Vector3.One, path[0].scale);
        Assert.Equal(new Vector3(1.2f), path[2].scale);
        Assert.Equal(2, catalog.errors.Count);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[LevelCatalog::load] Level level_03_other_piece.json is broken: ") && l.Contains("field '_tapTapParticle': the scene has no piece template called 'CandyPiece'"));
        Assert.Contains(Logs.Errors, l => l == "[LevelCatalog::load] Level level_02_no_path.json is broken: field '_tapTap._packagePath' is missing (the package's parking place and its three waypoints)");
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_is_reported_with_its_file_and_reason_and_the_others_still_load(string text, string reason)
    {
        using var folder = new TempAssets();
        File.WriteAllText(folder.Level("level_01_good.json"), Good);
        File.WriteAllText(folder.Level("level_02_bad.json"), text);
        // The broken file sits between two good ones by name, so finding both shows that loading
        // went on after the error and kept the order.
        File.WriteAllText(folder.Level("level_03_good.json"), Good);

        // No template lookup is passed, and the good levels still load although they name
        // JellyPiece.
        var catalog = LevelCatalog.load(folder.Root);

        Assert.Equal(new[] { "level_01_good.json", "level_03_good.json" }, catalog.entries.Select(e => e.file));
        var error = Assert.Single(catalog.errors);
        Assert.StartsWith("level_02_bad.json: ", error);
        Assert.Contains(reason, error);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[LevelCatalog::load] Level level_02_bad.json is broken: ") && l.Contains(reason));
        var level = catalog.levels[0];
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), level.initialJellyColor);
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), catalog.entries[0].skyboxMaterial!.colors["_TopColor"]);
        Assert.Null(catalog.entries[0].groundMaterial);
    }

    [Fact]
    public void A_missing_levels_folder_is_reported()
    {
        using var folder = new TempAssets();
        // TempAssets has just created this folder empty, so the non-recursive delete succeeds.
        Directory.Delete(Path.Combine(folder.Root, "levels"));
        var catalog = LevelCatalog.load(folder.Root);
        Assert.Empty(catalog.entries);
        Assert.Contains("does not exist", Assert.Single(catalog.errors));
    }

    [Fact]
    public void A_mesh_over_the_renderers_vertex_limit_makes_its_level_broken()
    {
        using var folder = new TempAssets();
        // Integer division rounds down, so one more triangle goes past any limit: with a limit of
        // 10, 10 / 3 + 1 is 4 triangles and 12 vertices.
        int triangles = Mesh.MaxDrawnVertices / 3 + 1; // three vertices of its own each: just over the limit
        var obj = new System.Text.StringBuilder();
        // OBJ faces count vertices from 1 over the whole file, so triangle 0 uses 1 2 3 and
        // triangle 1 uses 4 5 6. Nothing is shared, which makes the vertex count three times the
        // triangle count.
        for (int t = 0; t < triangles; t++)
            obj.Append(System.FormattableString.Invariant($"v {t} 0 0\nv {t} 1 0\nv {t} 0 1\nf {3 * t + 1} {3 * t + 2} {3 * t + 3}\n"));
        File.WriteAllText(Path.Combine(folder.Root, "meshes", "huge.obj"), obj.ToString());
        // Both meshes name the same file, so their counts agree and the vertex limit is what gets
        // reported, not a mismatch.
        File.WriteAllText(folder.Level("level_01_huge.json"), Good.Replace("meshes/a.obj", "meshes/huge.obj").Replace("meshes/b.obj", "meshes/huge.obj"));

        var catalog = LevelCatalog.load(folder.Root);

        Assert.Empty(catalog.entries);
        string error = Assert.Single(catalog.errors);
        Assert.Contains("'meshes/huge.obj' has " + (3 * triangles), error);
        Assert.Contains("at most " + Mesh.MaxDrawnVertices, error);
    }

    [Fact]
    public void Without_a_playable_level_the_shipped_catalog_is_a_damaged_installation()
    {
        using var folder = new TempAssets();
        File.WriteAllText(folder.Level("level_01_bad.json"), "[1, 2]");
        // Loading does not throw for a broken level; requirePlayable does, and its message must
        // carry the folder and the reason noted for the file.
        var error = Assert.Throws<AssetException>(() => LevelCatalog.load(folder.Root).requirePlayable());
        Assert.Contains(Path.Combine(folder.Root, "levels"), error.Message);
        Assert.Contains("no level can be played", error.Message);
        Assert.Contains("level_01_bad.json: the file does not hold one JSON object", error.Message);

        // The bad file stays in place: one playable level is enough for requirePlayable to hand
        // back the same catalog.
        File.WriteAllText(folder.Level("level_02_good.json"), Good);
        var catalog = LevelCatalog.load(folder.Root);
        Assert.Same(catalog, catalog.requirePlayable());
    }

    /// <summary>An assets folder of its own with four small meshes: a and b (4 vertices), three (3), broken.</summary>
    private sealed class TempAssets : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own folder, so tests running at the same time do not
        /// see each other's levels.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "jelly-levels-" + Guid.NewGuid().ToString("N"));

        public TempAssets()
        {
            Directory.CreateDirectory(Path.Combine(Root, "levels"));
            Directory.CreateDirectory(Path.Combine(Root, "meshes"));
            const string tetra = "v 0 0 0\nv 1 0 0\nv 0 0 1\nv 0 1 0\nf 1 2 3\nf 1 4 2\nf 1 3 4\nf 2 4 3\n";
            File.WriteAllText(Path.Combine(Root, "meshes", "a.obj"), tetra);
            // Raising the top vertex from 1 to 2 changes the shape but keeps vertex count and
            // triangles, so a and b form a valid pair.
            File.WriteAllText(Path.Combine(Root, "meshes", "b.obj"), tetra.Replace("v 0 1 0", "v 0 2 0"));
            File.WriteAllText(Path.Combine(Root, "meshes", "three.obj"), "v 0 0 0\nv 1 0 0\nv 0 0 1\nf 1 2 3\n");
            // The word zero stands where a number belongs, so the file exists but cannot be
            // parsed.
            File.WriteAllText(Path.Combine(Root, "meshes", "broken.obj"), "v 0 0 0\nv 1 0 zero\n");
            // Lies one level above Root, exactly where "../outside.obj" leads. The file is really
            // there, so the level is refused for the path and not for a missing mesh.
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.obj"), tetra);
        }

        public string Level(string name) => Path.Combine(Root, "levels", name);

        public void Dispose()
        {
            // A file still held open makes the delete throw IOException; swallowing it keeps
            // clean-up from failing a test that passed.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }
}
