/*
 * Checks that gradients blend or hold their keys, survive a trip through JSON and load as a field
 * of a data asset. Colour and alpha have separate key lists with their own times, so the expected
 * values are worked out for each list on its own. The shared gradient's colour keys are given out
 * of order, so its results also depend on sorting.
 */
using Engine.Storage;

namespace Engine.Tests.Curves;

public class GradientTests
{
    private static readonly Gradient RedGreenBlue = new(
        new[] { new GradientColorKey(new Color(0f, 0f, 1f), 1f), new GradientColorKey(new Color(1f, 0f, 0f), 0.2f), new GradientColorKey(new Color(0f, 1f, 0f), 0.6f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });

    /// <summary>
    /// At 0.4 the colour is halfway from red (0.2) to green (0.6), while alpha has gone 0.4 / 0.5
    /// of the way from 1 to 0, leaving 0.2. NaN reads like a time before the first key.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]    // before the first key: the first colour
    [InlineData(0.2f, 1f, 0f, 0f, 0.6f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(0.8f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f)]     // after the last key: the last colour
    [InlineData(float.NaN, 1f, 0f, 0f, 1f)]
    public void Colour_and_alpha_blend_between_their_own_keys(float t, float r, float g, float b, float a)
    {
        var c = RedGreenBlue.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Fixed_mode_holds_each_key_and_no_keys_read_opaque_white()
    {
        var g = new Gradient(RedGreenBlue.ColorKeys, RedGreenBlue.AlphaKeys, GradientMode.Fixed);
        // Fixed mode keeps the earlier key until the next is reached, so 0.55 is still red. Alpha
        // has already passed its key at 0.5 and is 0, so it is replaced to compare the colour
        // alone.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), g.Evaluate(0.55f).WithAlpha(1f));
        Assert.Equal(1f, g.Evaluate(0.45f).A);
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void Loads_from_json_with_keys_sorted_and_round_trips()
    {
        var g = Gradient.FromJson("""
            { "colorKeys": [ { "color": [0, 0, 1], "time": 1 }, { "color": [1, 0, 0], "time": 0 } ],
              "alphaKeys": [ { "alpha": 0.5, "time": 0.5 } ], "mode": "Fixed" }
            """);
        Assert.Equal(GradientMode.Fixed, g.Mode);
        Assert.Equal(0f, g.ColorKeys[0].Time);
        // Red comes from the key at 0, since blue starts at 1; the lone alpha key applies at all
        // times.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), g.Evaluate(0.9f));
        var again = Gradient.FromJson(g.ToJson());
        Assert.Equal(g.Evaluate(1f), again.Evaluate(1f));
        // Valid JSON whose root is an array is still refused.
        Assert.Throws<InvalidDataException>(() => Gradient.FromJson("[1, 2]"));
    }

    private sealed class Tint
    {
        /// <summary>
        /// Found by name: the "Fade" key in the JSON below fills this field.
        /// </summary>
        public Gradient? Fade = null;
    }

    [Fact]
    public void A_gradient_field_of_a_data_asset_reads_its_json_form_and_a_bad_one_names_the_field()
    {
        var asset = new Tint();
        var errors = DataAssetJson.Apply("""{ "Fade": { "colorKeys": [ { "color": [0, 1, 0], "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } }""", asset);
        Assert.Empty(errors);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), asset.Fade!.Evaluate(0.5f));
        // A value of the wrong shape comes back as an error entry and does not throw.
        var bad = DataAssetJson.Apply("""{ "Fade": [1, 2] }""", asset);
        Assert.Equal("Fade", Assert.Single(bad).Field);
    }
}
