/*
 * Checks the short JSON forms of engine values inside a data asset: colours and vectors as arrays
 * of numbers, and curves as arrays of keyframe objects. One test reads these forms and sends them
 * through a round trip; the other shows that a wrong shape gives one error for its field.
 */
using System.Numerics;
using Engine;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class EngineJsonConvertersTests
{
    private sealed class Tuning
    {
        public Curve curve = new();
        public Color tint = Color.Black;
        public Vector2 range = Vector2.Zero;
        public Vector3 offset = Vector3.Zero;
        /// <summary>
        /// Absent from the JSON in the test, so it must keep its 7.
        /// </summary>
        public float gain = 7f;
    }

    [Fact]
    public void Curves_colours_and_vectors_read_in_their_short_forms()
    {
        var t = new Tuning();
        var errors = DataAssetJson.Apply("""
            { "curve": [ { "time": 0, "value": 1 }, { "time": 2, "value": 3, "inTangent": 0.5, "outTangent": 0.25 } ],
              "tint": [1, 0.5, 0.25], "range": [0.8, 1.2], "offset": [1, 2, 3] }
            """, t);
        Assert.Empty(errors);
        Assert.Equal(2, t.curve.Length);
        Assert.Equal(new Keyframe(2, 3, 0.5f, 0.25f), t.curve.Keys[1]);
        // Time -1 lies before the first key at time 0, so the curve holds that key's value, 1.
        Assert.Equal(1f, t.curve.Evaluate(-1));
        // The array has three numbers; the missing alpha becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), t.tint);
        Assert.Equal(new Vector2(0.8f, 1.2f), t.range);
        Assert.Equal(new Vector3(1, 2, 3), t.offset);
        Assert.Equal(7f, t.gain);

        var back = new Tuning();
        Assert.Empty(DataAssetJson.Apply(DataAssetJson.ToJson(t), back));
        Assert.Equal(t.curve.Keys, back.curve.Keys);
        Assert.Equal(t.tint, back.tint);
    }

    /// <summary>
    /// The rows cover too few or too many components, a keyframe without a time, and an object in
    /// place of the array. An unknown key inside a keyframe is an error, unlike an unknown key of
    /// the asset itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "tint": [1, 0] }""", "tint")]
    [InlineData("""{ "range": [1, 2, 3] }""", "range")]
    [InlineData("""{ "curve": [ { "value": 1 } ] }""", "curve")]
    [InlineData("""{ "curve": [ { "time": 0, "value": 1, "slope": 2 } ] }""", "curve")]
    [InlineData("""{ "curve": { "keys": [] } }""", "curve")]
    public void A_bad_value_is_reported_for_its_field(string json, string field)
    {
        var t = new Tuning();
        var error = Assert.Single(DataAssetJson.Apply(json, t));
        Assert.Equal(field, error.Field);
    }
}
