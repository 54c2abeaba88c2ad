/*
 * Checks how "#include" lines are expanded when Shader.Find loads a shader, using files written to
 * a temporary folder. The constructor points Assets.Root at that folder and Dispose puts the old
 * root back. Tests write the included files first, then call Find, which writes the fragment file
 * and looks it up at once. Most results are read from the passes, nearest samplers and logged
 * errors, which need no graphics device.
 */
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>"#include" lines in shader files, in an assets folder of the test's own.</summary>
public class ShaderIncludeTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "jelly-shaders-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the root that the
    /// constructor is about to replace.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    // shaders are cached by name for the whole run: every test uses names of its own
    private readonly string _prefix = "inc" + Guid.NewGuid().ToString("N")[..8] + "_";

    public ShaderIncludeTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "shaders", "common"));
        // This file really exists, one level above the shaders folder, so refusing it must be due
        // to its place and not to its absence.
        File.WriteAllText(Path.Combine(_dir, "outside.glsl"), "#pragma pass OUTSIDE\n");
        Assets.Root = _dir;
    }

    public override void Dispose()
    {
        // Restored before the folder is deleted, so the root never names a folder that is gone.
        Assets.Root = _oldRoot;
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_dir, "shaders", file), text);

    /// <summary>Writes NAME.fs (prefixed) and finds it.</summary>
    private Shader? Find(string name, string fragment)
    {
        Write(_prefix + name + ".fs", fragment);
        return Shader.Find(_prefix + name);
    }

    [Fact]
    public void IncludesAreReplacedByTheFilesTextNestedAndEachFileOnlyOnce()
    {
        // the passes and nearest samplers an include brings show that its text took the line's place
        Write("common/passes.glsl", "#pragma pass TWO\n#pragma nearest fromNested\n#include \"common/decl.glsl\"\nvoid main(){}\n");
        Write("common/decl.glsl", "uniform float shared;\n");
        Write("top.glsl", "#pragma nearest fromTop\n#include \"common/passes.glsl\"\n");
        var s = Find("nested", "#version 330\n#include \"top.glsl\"\n#pragma pass ONE\n#include \"common/decl.glsl\"\nvoid main(){}\n#include \"top.glsl\"\n  #include   \"common/passes.glsl\"  \n");
        Assert.NotNull(s);
        Assert.Empty(Logs.Errors);
        // top.glsl and passes.glsl appear twice more below, but are included once: passes TWO, ONE only
        Assert.Equal(2, s!.PassCount);
        Assert.Equal(0, s.FindPass("TWO"));
        Assert.Equal(1, s.FindPass("ONE"));
        Assert.Equal(["fromTop", "fromNested"], s.GetNearestSamplers(0));
        Assert.Equal(["fromTop"], s.GetNearestSamplers(1));
    }

    [Fact]
    public void IncludesInTheVertexFileAreReplacedToo()
    {
        // The fragment text is fine, so an error naming this include can only come from the vertex
        // file, which is picked up by its matching name.
        Write(_prefix + "v.vs", "#version 330\n#include \"missing-vertex-part.glsl\"\nvoid main(){}\n");
        Assert.Null(Find("v", "#version 330\nvoid main(){}\n"));
        Assert.Contains("missing-vertex-part.glsl", Assert.Single(Logs.Errors));
    }

    /// <summary>
    /// In the second row "common/.." leads back to the shaders folder and the next ".." leaves it,
    /// so checking only the start of the path would miss it.
    /// </summary>
    [Theory]
    [InlineData("../outside.glsl", "outside the shaders folder")]
    [InlineData("common/../../outside.glsl", "outside the shaders folder")]
    [InlineData("ABSOLUTE", "outside the shaders folder")]
    [InlineData("common/none.glsl", "is missing")]
    [InlineData("", "is not an include")]
    public void IncludesOutsideTheFolderMissingOrMalformedRefuseTheShader(string file, string error)
    {
        // Attribute arguments must be constants, so the absolute path is filled in here. The empty
        // case becomes an include without quotes, the malformed form.
        if (file == "ABSOLUTE") file = Path.Combine(_dir, "outside.glsl");
        var line = file.Length == 0 ? "#include outside.glsl" : $"#include \"{file}\"";
        Assert.Null(Find("bad", $"#version 330\n{line}\nvoid main(){{}}\n"));
        var message = Assert.Single(Logs.Errors);
        Assert.StartsWith("[Shader::Find]", message);
        Assert.Contains(error, message);
    }

    [GpuFact]
    public void DeclarationsIncludedTwiceCompileOnce() => Gpu.Run(() =>
    {
        // Pasted twice, these lines would declare the same names again in one shader, so a
        // successful compile shows that the second include added nothing.
        Write("common/uniforms.glsl", "uniform vec4 tint;\nout vec4 finalColor;\n");
        var s = Find("twice", "#version 330\n#include \"common/uniforms.glsl\"\n#include \"common/uniforms.glsl\"\nvoid main(){ finalColor = tint; }\n");
        Assert.NotNull(s);
        Assert.True(s!.IsSupported, string.Join("\n", Logs.Lines));
    });
}
