using System.Numerics;
using Engine;
using TestSupport;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>The shipped paint boxes and what happens when a box file is broken.</summary>
public class PaintContentTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a directory of
    /// its own and its edits can't leak into the next.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("paint-content-");

    public override void Dispose()
    {
        _root.Delete(recursive: true);
        base.Dispose();
    }

    /// <summary>A copy of the shipped paint data and prop meshes to break.</summary>
    private string CopyOfShippedContent()
    {
        foreach (var folder in new[] { PaintContent.PaintFolder, PaintContent.PropsFolder })
        {
            var from = Assets.PathOf(folder);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The path relative to the source folder is kept, so the copy has the layout load
                // expects below its root. File.Copy without overwrite throws on an existing file,
                // so a test can make this copy just once.
                var to = Path.Combine(_root.FullName, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return _root.FullName;
    }

    /// <summary>
    /// Points into the temporary copy, so the file is there only after CopyOfShippedContent has
    /// run.
    /// </summary>
    private string BoxFile(string name) => Path.Combine(_root.FullName, PaintContent.PaintFolder, PaintContent.BoxesFolder, name + ".json");

    [Fact]
    public void Three_different_looking_boxes_ship_pouring_balls_hearts_and_stars()
    {
        var content = PaintContent.load();
        Assert.Empty(content.errors);
        Assert.Empty(Logs.Errors);
        Assert.Equal(["paint_balls", "heart_candies", "star_candies"], content.boxes.Select(b => b.Name));
        var boxes = content.boxes.Select(b => b.Instantiate()).ToList();
        var colours = boxes.Select(b => b.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color).ToList();
        Assert.Equal(3, colours.Distinct().Count());
        // Single throws if one box mixes meshes, so this line also proves that the templates of a
        // box share one shape.
        var shapes = boxes.Select(b => b._particlePrefabs.Select(p => p.Instantiate().GetComponent<MeshFilter>()!.SharedMesh!.Name).Distinct().Single()).ToList();
        Assert.Equal(["paint_ball", "candy_heart", "candy_star"], shapes);
        Assert.Equal([false, true, true], boxes.Select(b => b.GetComponent<CandyParticlesSO>() is not null));

        // a poured particle paints in the colours of its ramp and can be burst by the popper's beam
        var ball = content.particles["ball_red"].Instantiate();
        Assert.Equal(PaintLayers.PAINT_PARTICLE, ball.GameObject.Layer);
        Assert.NotNull(ball._collider);
        var c = ball.injectColor;
        Assert.True(c.R > 0.8f && c.G < 0.4f && c.B < 0.4f, $"a red ball paints {c}");
    }

    /// <summary>
    /// Each row swaps one piece of heart_candies.json and gives text the error must contain. Rows
    /// four and five put a path where a plain name belongs: the particle gets the same answer as an
    /// unknown name, the mesh a message of its own. The last row turns every opening brace into a
    /// bracket, so the file no longer parses as JSON and just its name is expected.
    /// </summary>
    [Theory]
    [InlineData("\"_mesh\": \"paint_tub\"", "\"_mesh\": \"no_such_tub\"", "heart_candies.json: _mesh: there is no mesh 'no_such_tub'")]
    [InlineData("\"_pickUpSound\": \"Audio/button_click\"", "\"_pickUpSound\": \"Audio/no_such_sound\"", "heart_candies.json: _pickUpSound: there is no sound")]
    [InlineData("\"heart_pink\"", "\"heart_purple\"", "heart_candies.json: _particles: there is no particle template 'heart_purple'")]
    [InlineData("\"heart_pink\"", "\"../boxes/paint_balls\"", "heart_candies.json: _particles: there is no particle template")]
    [InlineData("\"_mesh\": \"paint_tub\"", "\"_mesh\": \"../../meshes/dome\"", "heart_candies.json: _mesh: '../../meshes/dome' is not a plain mesh name")]
    [InlineData("\"_size\": 1", "\"_size\": \"big\"", "heart_candies.json: field '_size'")]
    [InlineData("{", "[", "heart_candies.json")]
    public void A_box_naming_something_missing_is_left_out_with_one_error_and_the_others_still_load(string find, string replace, string error)
    {
        var root = CopyOfShippedContent();
        var text = File.ReadAllText(BoxFile("heart_candies"));
        // Replace does nothing when the text isn't found, so without this check a reworded shipped
        // file would fail further down for a misleading reason.
        Assert.Contains(find, text);
        File.WriteAllText(BoxFile("heart_candies"), text.Replace(find, replace));

        var content = PaintContent.load(root);
        Assert.Equal(["paint_balls", "star_candies"], content.boxes.Select(b => b.Name));
        var line = Assert.Single(Logs.Errors);
        Assert.Contains(error, line);
        Assert.StartsWith("[PaintContent::loadBox] ", line);
        Assert.Contains("heart_candies", Assert.Single(content.errors));
    }

    [Fact]
    public void A_particle_template_with_a_missing_mesh_leaves_out_the_box_that_pours_it()
    {
        var root = CopyOfShippedContent();
        var file = Path.Combine(root, PaintContent.PaintFolder, PaintContent.ParticlesFolder, "star_lime.json");
        // The box file itself stays intact here. The box is dropped rather than loaded without the
        // broken template, and the log names the template file, where the mistake is.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"candy_star\"", "\"candy_moon\""));

        var content = PaintContent.load(root);
        Assert.Equal(["paint_balls", "heart_candies"], content.boxes.Select(b => b.Name));
        Assert.Contains("star_lime.json: _mesh: there is no mesh 'candy_moon'", Assert.Single(Logs.Errors));
    }

    [Fact]
    public void The_balls_and_candies_and_the_candies_shown_in_the_boxes_carry_their_small_makes()
    {
        var content = PaintContent.load();
        Assert.Empty(content.errors);
        foreach (var (name, template) in content.particles)
        {
            var mesh = template.Instantiate().GetComponent<MeshFilter>()!.SharedMesh!;
            var small = Assert.IsType<Mesh>(mesh.Coarse);
            Assert.Equal(mesh.Name + "_small", small.Name);
            Assert.True(small.Triangles.Length < mesh.Triangles.Length, $"{name}: {small} against {mesh}");
            Assert.Equal(content.particleData(name)!._smallMeshBelowPixels, mesh.CoarseBelowPixels);
            // white all over, both makes: drawn with the plain candy shader
            Assert.Equal(PaintContent.PlainCandyShader, template.Instantiate().GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        }
        // the tubs are tinted, so they keep the candy shader
        Assert.All(content.boxes.Select(b => b.Instantiate().Transform.Find("Tub")!.GetComponent<MeshRenderer>()!.SharedMaterial!),
            m => Assert.Equal(PaintContent.CandyShader, m.Shader.Name));
        // the candies sitting in a box are the very meshes the box pours, so they get the small makes too
        var shown = content.boxes.Select(b => b.Instantiate()).SelectMany(b => b.GetComponentsInChildren<MeshFilter>())
            .Where(f => f.GameObject.Name == "Shown candy").ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, f => Assert.NotNull(f.SharedMesh!.Coarse));
    }

    [Theory]
    [InlineData("\"_smallMeshBelowPixels\": 40", "\"_smallMeshBelowPixels\": 0", "star_lime.json: _smallMeshBelowPixels: 0 is not a size in pixels")]
    [InlineData("\"_smallMeshBelowPixels\": 40", "\"_smallMeshBelowPixels\": 30", "star_lime.json: _smallMeshBelowPixels: another template draws 'candy_star' small below 40 pixels")]
    [InlineData("\"candy_star_small\"", "\"candy_heart_small\"", "star_lime.json: _smallMesh: another template gives 'candy_star'")]
    [InlineData("\"candy_star_small\"", "\"candy_moon_small\"", "star_lime.json: _smallMesh: there is no mesh 'candy_moon_small'")]
    [InlineData("\"candy_star_small\"", "\"candy_star\"", "star_lime.json: _smallMesh: the small make is the mesh itself")]
    public void A_small_make_that_is_missing_or_disagrees_with_another_templates_leaves_out_the_box(string find, string replace, string error)
    {
        var root = CopyOfShippedContent();
        var file = Path.Combine(root, PaintContent.PaintFolder, PaintContent.ParticlesFolder, "star_lime.json");
        var text = File.ReadAllText(file);
        Assert.Contains(find, text);
        File.WriteAllText(file, text.Replace(find, replace));

        var content = PaintContent.load(root);
        Assert.Equal(["paint_balls", "heart_candies"], content.boxes.Select(b => b.Name));
        Assert.Contains(error, Assert.Single(Logs.Errors));
    }

    [Fact]
    public void The_paint_drop_mechanic_plays_with_the_boxes_that_are_left()
    {
        var root = CopyOfShippedContent();
        // The missing file is still reported by name, so the loader expects this box and doesn't
        // merely list what the folder holds.
        File.Delete(BoxFile("paint_balls"));
        var content = PaintContent.load(root);
        Assert.Contains("paint_balls.json: the file does not exist", Assert.Single(Logs.Errors));

        PaintFixtures.MainCamera();
        PaintFixtures.Jelly();
        var paint = PaintBuilder.build(null!, JellyInjectionSimBuilder.build(), content);
        paint.drop.init(new LevelDataSO());
        paint.drop.setActive(true);
        Frames(1);
        Assert.Equal(2, paint.drop.boxes().Count);
        // The first box left takes the place at 20 percent of the screen width, so the missing box
        // leaves no gap. Only the X of the vector is compared, to three decimals.
        Assert.Equal(new Vector3(0.2f, 0.14f, 5.2f).X, Camera.Main!.WorldToViewportPoint(paint.drop.boxes()[0].Transform.Position).X, 3);
    }

    [Theory]
    [InlineData("garbage", "paint_mechanics.json")]
    [InlineData("{ \"_boxes\": [] }", "_boxes: the paint mechanics name no box")]
    [InlineData("{ \"_boxes\": [\"no_such_box\"] }", "_boxes: no paint box can be played")]
    [InlineData("{ \"_requiredParticlesToComplete\": 0 }", "_requiredParticlesToComplete: 0")]
    [InlineData("{ \"_popPercentToComplete\": 1.5 }", "_popPercentToComplete: 1.5")]
    [InlineData("{ \"_boxes\": \"paint_balls\" }", "_boxes")]
    public void Paint_values_no_level_could_finish_with_refuse_the_installation_naming_the_file_and_field(string json, string reason)
    {
        var root = CopyOfShippedContent();
        string file = Path.Combine(root, PaintContent.PaintFolder, PaintContent.MechanicsFile);
        if (json.StartsWith("{ \"_boxes\"", StringComparison.Ordinal) || json == "garbage") File.WriteAllText(file, json);
        else
        {
            // one value changed in the shipped file, the rest as shipped
            var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject()) shipped[key] = value?.DeepClone();
            File.WriteAllText(file, shipped.ToJsonString());
        }
        var e = Assert.Throws<AssetException>(() => PaintContent.load(root));
        Assert.Equal(file, e.Path);
        Assert.Contains(reason, e.Message);
    }
}
