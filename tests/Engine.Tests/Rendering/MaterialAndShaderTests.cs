/*
 * Tests shaders and materials without a graphics device, so everything checked here is bookkeeping
 * in memory. Shader sources are split into passes with their sampler lists, and shipped shaders
 * are looked up by name. Materials are then filled, copied and handed to renderers to show which
 * data is shared and which is independent. The last test sends a whole scene through the drawing
 * calls to show that they stay quiet when there is nothing to draw on.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

public class MaterialAndShaderTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts in a reset world.
    /// </summary>
    public MaterialAndShaderTests() => World.Reset();

    [Fact]
    public void PassesAreSplitAtPassMarkersAndShareTheTextBeforeThem()
    {
        var s = Shader.FromSource("t", null, "#version 330\nuniform float a;\n#pragma pass ONE\nvoid main(){}\n#pragma pass TWO\nvoid main(){}\n");
        Assert.Equal(2, s.PassCount);
        Assert.Equal(0, s.FindPass("ONE"));
        Assert.Equal(1, s.FindPass("TWO"));
        // Pass names are case-sensitive, and an unknown one gives -1 instead of throwing.
        Assert.Equal(-1, s.FindPass("one"));
        var single = Shader.FromSource("u", null, "#version 330\nvoid main(){}\n");
        Assert.Equal(1, single.PassCount);
        // A source without markers is one pass, found under the empty name.
        Assert.Equal(0, single.FindPass(""));
    }

    [Fact]
    public void NearestPragmasListThePassesSamplersAndTheSharedOnesForEveryPass()
    {
        // The doubled space and the second "a" are deliberate: the list must hold no empty name
        // and no name twice. "shared" stands before the first marker, so it belongs to both passes
        // and comes first in each list.
        var s = Shader.FromSource("t", null, "#version 330\n#pragma nearest shared\n#pragma pass ONE\n#pragma nearest a  b\n#pragma nearest a\nvoid main(){}\n#pragma pass TWO\nvoid main(){}\n");
        Assert.Equal(["shared", "a", "b"], s.GetNearestSamplers(0));
        Assert.Equal(["shared"], s.GetNearestSamplers(1));
        Assert.Empty(Shader.FromSource("u", null, "#version 330\nvoid main(){}\n").GetNearestSamplers(0));
        Assert.Equal(["x"], Shader.FromSource("v", null, "#version 330\n#pragma nearest x\nvoid main(){}\n").GetNearestSamplers(0));
    }

    [Theory]
    [InlineData("jelly")]
    [InlineData("plate")]
    [InlineData("ground")]
    [InlineData("sky")]
    [InlineData("unlit")]
    public void ShippedShadersAreFoundByNameAndShared(string name)
    {
        var a = Shader.Find(name);
        Assert.NotNull(a);
        Assert.Same(a, Shader.Find(name));
        Assert.False(a!.IsSupported, "no graphics device here, so nothing compiles");
    }

    [Theory]
    [InlineData("missing-shader")]
    [InlineData("../secrets")]
    [InlineData("")]
    public void UnknownOrBadShaderNamesGiveNullAndAnError(string name)
    {
        // Capturing has to begin before the lookup, since the error is logged during Find.
        using var log = Log.Capture();
        Assert.Null(Shader.Find(name));
        Assert.True(log.Contains("[Shader::Find]"));
    }

    [Fact]
    public void PropertiesAreKeptByNameAndCopiesAreIndependent()
    {
        var m = new Material(Shader.Find("jelly")!);
        // Properties never set read as defaults, not as errors.
        Assert.Equal(Color.Clear, m.Color);
        Assert.Equal(0f, m.GetFloat("_Glossiness"));
        m.Color = new Color(1, 0.5f, 0.25f, 0.9f);
        m.SetFloat("_Glossiness", 0.8f);
        m.SetVector("_ShadowCenter", new Vector4(1, 2, 3, 4));
        var tex = new Texture2D(2, 2);
        m.MainTexture = tex;
        // MainTexture and Color are views of the named properties "_BaseMap" and "_Color", so
        // setting either one shows under its name.
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 0.9f), m.GetVector("_Color"));
        Assert.True(m.HasProperty("_ShadowCenter"));
        Assert.False(m.HasProperty("_Nothing"));

        var copy = new Material(m);
        copy.SetFloat("_Glossiness", 0.1f);
        Assert.Equal(0.8f, m.GetFloat("_Glossiness"));
        Assert.Equal(0.1f, copy.GetFloat("_Glossiness"));
        // Values are copied, but the texture is the same object in both materials.
        Assert.Same(tex, copy.MainTexture);
    }

    [Fact]
    public void A_material_made_a_copy_of_another_holds_exactly_its_shader_properties_and_state_and_allocates_nothing_the_next_time()
    {
        var source = new Material(Shader.Find("jelly")!) { Blend = BlendMode.Alpha, Cull = CullMode.Off, ZWrite = false, RenderQueue = 3100, SeesSceneBehind = true };
        source.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        source.SetFloat("_Glossiness", 0.7f);
        source.SetMatrix("_M", Matrix4x4.CreateScale(2f));
        source.MainTexture = new Texture2D(1, 1);
        // The target starts with another shader, a name and properties of its own: CopyFrom must
        // replace the shader, drop the properties and keep the name.
        var copy = new Material(Shader.Find("plate")!) { Name = "mine" };
        // what the source lacks goes
        copy.SetFloat("_Only", 1f);
        copy.SetColor("_Tint", Color.White);

        copy.CopyFrom(source);
        // The copy constructor serves as the yardstick, so both ways of copying have to agree.
        var made = new Material(source);
        Assert.Equal("mine", copy.Name);
        Assert.Same(made.Shader, copy.Shader);
        Assert.Equal((made.Blend, made.Cull, made.ZWrite, made.ZTest, made.RenderQueue, made.SeesSceneBehind),
            (copy.Blend, copy.Cull, copy.ZWrite, copy.ZTest, copy.RenderQueue, copy.SeesSceneBehind));
        // Sorted by key, because the order in which the properties are stored is not part of the
        // promise.
        Assert.Equal(made.Floats.OrderBy(k => k.Key), copy.Floats.OrderBy(k => k.Key));
        Assert.Equal(made.Vectors.OrderBy(k => k.Key), copy.Vectors.OrderBy(k => k.Key));
        Assert.Equal(made.Matrices.OrderBy(k => k.Key), copy.Matrices.OrderBy(k => k.Key));
        Assert.Equal(made.Textures.OrderBy(k => k.Key), copy.Textures.OrderBy(k => k.Key));
        Assert.False(copy.HasProperty("_Only"));
        Assert.False(copy.HasProperty("_Tint"));

        // Differs from the source in blend and colour, so each copy in the batch really changes
        // something. The batch ends on the source, which is why its colour is expected at the end.
        var other = new Material(source) { Blend = BlendMode.Additive };
        other.Color = Color.Black;
        Assert.Equal(0, TestSupport.Allocations.PerBatch(() =>
        {
            copy.CopyFrom(other);
            copy.CopyFrom(source);
        }, warmUpFrames: 2));
        Assert.Equal(source.Color, copy.Color);
    }

    [Fact]
    public void RenderQueueFollowsBlendUnlessSet()
    {
        var m = new Material(Shader.Find("unlit")!);
        Assert.Equal(Material.OpaqueQueue, m.RenderQueue);
        m.Blend = BlendMode.Alpha;
        Assert.Equal(Material.TransparentQueue, m.RenderQueue);
        // An explicit queue wins over the one the blend mode implies.
        m.RenderQueue = 2100;
        Assert.Equal(2100, m.RenderQueue);
    }

    [Fact]
    public void RendererMaterialIsAnInstanceTheSharedOneStaysUntouched()
    {
        var shared = new Material(Shader.Find("unlit")!) { Color = Color.Red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy and puts it in place of the shared
        // one, so the blue reaches neither the shared material nor b.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        // The copy is made once; later reads return the same instance.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void HeadlessRenderingDoesNothingAndDoesNotFail()
    {
        using var log = Log.Capture();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Quad");
        go.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("unlit")!);
        using var rt = new RenderTexture(8, 8);
        Assert.False(Graphics.IsReady);
        Assert.False(rt.Create());
        Assert.Null(rt.ReadPixels());
        cam.Render();
        Graphics.Blit(null, rt, new Material(Shader.Find("sky")!));
        // The camera and the quad are still in the world, so they are present in these five frames
        // too.
        World.Step(5, 1f / 60f);
        Assert.Empty(log.Errors);
    }
}
