/*
 * Checks that JSON templates turn into object trees, that they nest and override, and that broken
 * ones are reported with the place of the mistake. The constructor builds a throwaway assets
 * folder, points the static Assets.Root at it and makes TemplateLoader forget what it held;
 * Dispose undoes this. Each test then writes JSON through Write, loads it through TemplateLoader
 * and inspects the resulting objects or the captured log. Because Assets.Root and the loader are
 * shared static state, these steps have to stay paired and in order.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Templates;
using TestSupport;

namespace Engine.Tests.Templates;

/// <summary>Templates read from a small assets folder of their own (shaders, a mesh and a sound copied from the real one).</summary>
public class TemplateTests : EngineTest
{
    /// <summary>
    /// The root in force before the test. It is the source of the copied assets and is put back in
    /// Dispose.
    /// </summary>
    private readonly string _realRoot;
    /// <summary>
    /// A folder with a fresh GUID in its name, so runs don't meet each other's files. It sits
    /// directly in the system temp folder, which the test of outside paths relies on.
    /// </summary>
    private readonly string _root;

    public TemplateTests()
    {
        _realRoot = Assets.Root;
        _root = Path.Combine(Path.GetTempPath(), "jelly-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Directory.CreateDirectory(Path.Combine(_root, "shaders"));
        Directory.CreateDirectory(Path.Combine(_root, "meshes"));
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        // Only these four assets exist under the temporary root. A template that names another
        // shader, mesh or sound fails to load until the file is added here.
        foreach (var f in new[] { "shaders/unlit.fs", "shaders/unlit.vs", "meshes/cube.obj", "sounds/button_click.wav" })
            File.Copy(Path.Combine(_realRoot, f), Path.Combine(_root, f));
        // The root may change only after the copies, whose source path comes from the old root.
        // Forget follows so that a template loaded under the old root can't answer for a path
        // under the new one.
        Assets.Root = _root;
        TemplateLoader.Forget();
    }

    public override void Dispose()
    {
        // The real root comes back before the temporary folder is deleted, so Assets.Root never
        // names a missing folder. Forgetting again keeps this test's templates from reaching the
        // next one.
        Assets.Root = _realRoot;
        TemplateLoader.Forget();
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Writes into the templates folder of the temporary root and replaces a file of the same name.
    /// Tests load it as "templates/" plus the name.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "templates", name), json);

    /// <summary>
    /// The full type name as templates spell it, inserted with {{Probe}}. The JSON strings start
    /// with two dollar signs so that single braces stay plain JSON. Renaming or moving
    /// TemplateProbe means changing this and the inline cases that spell the name out.
    /// </summary>
    private const string Probe = "Engine.Tests.Templates.TemplateProbe";

    [Fact]
    public void A_template_builds_its_tree_with_fields_set_before_anything_wakes()
    {
        Write("tree.json", $$"""
            {
              "name": "Fountain", "tag": "Effect", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "{{Probe}}", "fields": { "Count": 7, "Label": "hi", "Shape": "Cone", "Sound": "sounds/button_click.wav" } },
                { "type": "ParticleSystem", "fields": { "RateOverTime": 0, "StartSize": [0.5, 1], "Blending": "Alpha",
                  "Bursts": [ { "time": 0, "count": 12 } ],
                  "ColorOverLifetime": { "colorKeys": [ { "color": [1, 0, 0], "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } }
              ],
              "children": [
                { "name": "Drop", "mesh": "meshes/cube.obj", "material": { "shader": "unlit", "color": [0, 1, 0], "blend": "Alpha" } },
                { "name": "Hidden", "active": false, "components": [ { "type": "{{Probe}}", "fields": { "Count": 3 } } ] }
              ]
            }
            """);
        var prefab = TemplateLoader.Load("templates/tree.json");
        Assert.NotNull(prefab);
        Assert.Empty(Logs.Errors);
        var parent = new GameObject("holder");
        // Two copies from one prefab, one under a parent and one at the top, allow the later
        // checks on what copies share and what they own.
        var a = prefab!.Instantiate(parent.Transform);
        var b = prefab.Instantiate();

        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        Assert.Equal(("Fountain", "Effect", 5), (a.Name, a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        // The angles are compared by distance with a small tolerance, as they may come back from
        // the stored rotation slightly off 90.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), a.Transform.LocalEulerAngles) < 1e-3f);

        var probe = a.GetComponent<TemplateProbe>()!;
        // The last 7 is the point of the test: Awake copied Count into CountAtAwake, so the field
        // was already set by then. Had Awake run first, it would hold 0, the default of Count.
        Assert.Equal((7, "hi", ParticleShape.Cone, 7), (probe.Count, probe.Label, probe.Shape, probe.CountAtAwake));
        // The clip's name is the file name without folder or extension.
        Assert.Equal("button_click", probe.Sound!.Name);
        var ps = a.GetComponent<ParticleSystem>()!;
        Assert.Equal(new Vector2(0.5f, 1f), ps.StartSize);
        Assert.Equal(BlendMode.Alpha, ps.Blending);
        // Alpha falls from 1 at time 0 to 0 at time 1, so halfway it is 0.5.
        Assert.Equal(0.5f, ps.ColorOverLifetime!.Evaluate(0.5f).A, 4);
        // The burst at time 0 needs one frame to be emitted. RateOverTime is 0 in the template, so
        // the 12 particles come from the burst alone.
        Frames(1);
        Assert.Equal(12, ps.ParticleCount);

        // The "mesh" and "material" keys of a child give it a MeshFilter and a MeshRenderer
        // without a components list.
        var drop = a.Transform.Find("Drop")!.GameObject;
        var mesh = drop.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(mesh.VertexCount > 0);
        var material = drop.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal((Color.Green, BlendMode.Alpha), (material.Color, material.Blend));
        // copies share the loaded mesh, and their components are their own
        Assert.Same(mesh, b.Transform.Find("Drop")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.NotSame(probe, b.GetComponent<TemplateProbe>());

        var hidden = a.Transform.Find("Hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        // An inactive object has its fields set but does not wake, so CountAtAwake keeps its
        // initial -1. SetActive(true) then runs Awake, which sees the 3 from the template.
        Assert.Equal(-1, hidden.GetComponent<TemplateProbe>()!.CountAtAwake);
        hidden.SetActive(true);
        Assert.Equal(3, hidden.GetComponent<TemplateProbe>()!.CountAtAwake);

        // copies are reparented and destroyed like any object
        b.Transform.SetParent(parent.Transform);
        // Both copies are now under the holder: a from its Instantiate call and b from SetParent.
        Assert.Equal(2, parent.Transform.ChildCount);
        EngineObject.Destroy(a);
        // Destroy takes effect at the end of the frame, so one frame must pass before the checks.
        // The child goes with its parent, and only b is left under the holder.
        Frames(1);
        Assert.True(a.IsDestroyed && hidden.IsDestroyed);
        Assert.Single(parent.Transform.Children);
    }

    [Fact]
    public void Nested_templates_take_their_overrides_per_use_and_template_fields_hold_templates()
    {
        // The spark has its own name and position, so the pair can show which values a use
        // replaces and which it keeps.
        Write("spark.json", $$"""{ "name": "Spark", "position": [0, 1, 0], "components": [ { "type": "{{Probe}}", "fields": { "Count": 1 } } ] }""");
        Write("pair.json", $$"""
            { "name": "Pair",
              "components": [ { "type": "{{Probe}}", "fields": { "Spawn": "templates/spark.json" } } ],
              "children": [ { "template": "templates/spark.json", "name": "Left", "position": [-1, 0, 0] }, { "template": "templates/spark.json" } ] }
            """);
        var pair = TemplateLoader.Instantiate("templates/pair.json")!;
        // Children keep the order of the JSON. The first use overrides name and position; the
        // second overrides nothing and shows the spark's own values.
        var left = pair.Transform.GetChild(0);
        var right = pair.Transform.GetChild(1);
        Assert.Equal(("Left", new Vector3(-1, 0, 0)), (left.GameObject.Name, left.LocalPosition));
        Assert.Equal(("Spark", new Vector3(0, 1, 0)), (right.GameObject.Name, right.LocalPosition));
        Assert.Equal(1, right.GameObject.GetComponent<TemplateProbe>()!.Count);
        var spawn = pair.GetComponent<TemplateProbe>()!.Spawn!;
        // A Prefab field receives the same object that Load returns for that path, so a template
        // is read once and shared.
        Assert.Same(TemplateLoader.Load("templates/spark.json"), spawn);
        Assert.Equal("Spark", spawn.Instantiate().Name);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_registered_name_stands_for_its_type()
    {
        // A registered short name can stand in "type" in place of the full type name. Register
        // also checks the type it is given and throws for Rng.
        TemplateTypes.Register<TemplateProbe>("Probe");
        Write("short.json", """{ "components": [ { "type": "Probe", "fields": { "Count": 2 } } ] }""");
        Assert.Equal(2, TemplateLoader.Instantiate("templates/short.json")!.GetComponent<TemplateProbe>()!.Count);
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(Rng)));
    }

    [Fact]
    public void A_template_can_be_loaded_as_one_reached_through_its_main_component()
    {
        Write("probe.json", $$"""{ "name": "P", "components": [ { "type": "{{Probe}}", "fields": { "Count": 9 } } ] }""");
        // The typed load gives a prefab whose Instantiate returns the component itself, so Count
        // is read without a GetComponent call.
        var typed = TemplateLoader.Load<TemplateProbe>("templates/probe.json");
        Assert.Equal(9, typed!.Instantiate().Count);
        // The same file asked for by a component its root lacks gives null and one error. Since
        // that error is the only one logged, the typed load before it logged nothing.
        Assert.Null(TemplateLoader.Load<Engine.Particles.ParticleSystem>("templates/probe.json"));
        Assert.Equal("[TemplateLoader::Load] probe.json: root.components: no ParticleSystem on the root object", Assert.Single(Logs.Errors));
    }

    /// <summary>
    /// Each case gives the JSON, the place the error must name and a part of the reason. Places
    /// start at "root" and step through keys and indexes, as in root.children[0].mesh; text that
    /// can't be parsed has no such place and is reported as "file". The case that contains itself
    /// works because the JSON is always saved as bad.json, the name it refers to.
    /// </summary>
    [Theory]
    [InlineData("""{ "mesh": "meshes/missing.obj" }""", "root.mesh", "does not exist")]
    [InlineData("""{ "children": [ { "mesh": "../outside.obj" } ] }""", "root.children[0].mesh", "leads outside the assets")]
    [InlineData("""{ "mesh": "/etc/hostname" }""", "root.mesh", "not a path inside the assets")]
    [InlineData("""{ "components": [ { "type": "Engine.Tests.Templates.TemplateProbe", "fields": { "Sound": "sounds/gone.wav" } } ] }""", "root.components[0].fields.Sound", "does not exist")]
    [InlineData("""{ "children": [ { "template": "templates/nowhere.json" } ] }""", "root.children[0].template", "does not exist")]
    [InlineData("""{ "components": [ { "type": "NoSuchComponent" } ] }""", "root.components[0].type", "no component type 'NoSuchComponent'")]
    [InlineData("""{ "components": [ { "type": "System.IO.File" } ] }""", "root.components[0].type", "no component type")]
    [InlineData("""{ "components": [ { "type": "Engine.Renderer" } ] }""", "root.components[0].type", "no component type")]
    [InlineData("""{ "components": [ { "type": "Engine.Transform" } ] }""", "root.components[0].type", "no component type")]
    [InlineData("""{ "components": [ { "type": "Engine.Tests.Templates.TemplateProbe", "fields": { "Count": "many" } } ] }""", "root.components[0].fields.Count", "")]
    [InlineData("""{ "components": [ { "type": "Engine.Tests.Templates.TemplateProbe", "fields": { "Colour": 1 } } ] }""", "root.components[0].fields.Colour", "no public field")]
    [InlineData("""{ "components": [ { "type": "Engine.Tests.Templates.TemplateProbe", "fields": { "Shape": "Cube" } } ] }""", "root.components[0].fields.Shape", "not 'Cube'")]
    [InlineData("""{ "childern": [] }""", "root.childern", "not a key")]
    [InlineData("""{ "material": { "shader": "../unlit" } }""", "root.material.shader", "not a shader name")]
    [InlineData("""{ "position": [1, 2] }""", "root.position", "3 to 3 numbers")]
    [InlineData("""{ "children": [ { "template": "templates/bad.json" } ] }""", "root.children[0].template", "contains itself")]
    [InlineData("""{ "name": """, "file", "is not JSON")]
    public void A_broken_template_writes_one_error_naming_file_and_field_and_the_others_still_load(string json, string field, string reason)
    {
        Write("bad.json", json);
        // A sound template beside the broken one shows that a failed load leaves the loader
        // usable.
        Write("good.json", """{ "name": "Good" }""");
        Assert.Null(TemplateLoader.Load("templates/bad.json"));
        var error = Assert.Single(Logs.Errors);
        Assert.StartsWith($"[TemplateLoader::Load] bad.json: {field}", error);
        Assert.Contains(reason, error);
        Assert.Equal("Good", TemplateLoader.Instantiate("templates/good.json")!.Name);
        // Still a single error: loading the good template added none.
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void A_template_path_outside_the_assets_is_refused()
    {
        // The file really exists one level above the temporary root, where the ".." leads. The
        // null therefore comes from the path check and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-template.json"), """{ "name": "Outside" }""");
        Assert.Null(TemplateLoader.Load("../outside-template.json"));
        Assert.Contains("leads outside the assets", Assert.Single(Logs.Errors));
    }
}
