/*
 * Draws with two materials of one shader, one setting a float, a vector and a texture and the
 * other nothing, and reads both results back. The order of the blits is the test: the material
 * that sets everything goes first, so its values would still be in the program if nothing put them
 * back.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Two materials of one shader: what the first sets never reaches the second's draw.</summary>
public class LeftoverUniformsGpuTests
{
    /// <summary>
    /// Each uniform goes to a channel of its own, so a wrong pixel tells which kind leaked.
    /// </summary>
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        uniform float amount;
        uniform vec4 tint;
        uniform sampler2D extra;
        out vec4 finalColor;
        void main() { finalColor = vec4(amount, tint.g, texture(extra, vec2(0.5)).g, 1.0); }
        """;

    [GpuFact]
    public void A_property_the_material_does_not_set_reads_as_unset_whatever_the_last_material_of_the_shader_set() => Gpu.Run(() =>
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        var shader = Shader.FromSource("test/leftovers", null, Source);
        using var first = new RenderTexture(1, 1, 0, RenderTextureFormat.ARGBHalf, "first");
        using var second = new RenderTexture(1, 1, 0, RenderTextureFormat.ARGBHalf, "second");
        var setsAll = new Material(shader);
        setsAll.SetFloat("amount", 0.7f);
        setsAll.SetVector("tint", new System.Numerics.Vector4(0f, 0.6f, 0f, 0f));
        // Red has no green, so the sampler reads 0 here and 1 when unset.
        setsAll.SetTexture("extra", Texture2D.Solid(new Color(1f, 0f, 0f), "red"));
        var setsNothing = new Material(shader);

        Graphics.Blit(null, first, setsAll);
        Graphics.Blit(null, second, setsNothing);

        var a = first.ReadPixels()!;
        // Half floats hold 0.7 only nearly, hence the rounding.
        Assert.Equal([0.7f, 0.6f, 0f], [MathF.Round(a[0], 2), MathF.Round(a[1], 2), MathF.Round(a[2], 2)]);
        var b = second.ReadPixels()!;
        // zero for numbers and white for a sampler: what a material that never set them reads
        Assert.Equal([0f, 0f, 1f], [MathF.Round(b[0], 2), MathF.Round(b[1], 2), MathF.Round(b[2], 2)]);
    });
}
