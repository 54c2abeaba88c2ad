/*
 * Pins down the JSON form of data assets: which fields are written, in what order, and how text is
 * applied to an existing object. Apply has three outcomes: fitting values are set, a value of the
 * wrong type is returned as an error for its field while its neighbours still apply, and text that
 * is not exactly one JSON object throws before a field changes. Several tests compare ToJson
 * output before and after, which checks all written fields at once.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataAssetJsonTests
{
    public class BaseAsset
    {
        public int baseValue = 5;
    }

    /// <summary>
    /// The values have a gap, so the 2 in the expected JSON shows that the enum's number is
    /// written, not its name or position.
    /// </summary>
    public enum Mood { Calm = 0, Happy = 2 }

    /// <summary>
    /// The fields down to scores appear in the JSON. The members after them do not: a readonly
    /// field, a [NonSerialized] one, a static one, properties and a private field.
    /// </summary>
    public sealed class Progress : BaseAsset
    {
        public int level = 1;
        public long stamp = 1_700_000_000_000;
        public bool sound = true;
        public float speed = 0.5f;
        /// <summary>
        /// The quotes must be escaped, but the plus sign and the accented letter stay as they are;
        /// the default System.Text.Json encoder would escape both.
        /// </summary>
        public string name = "Jelly \"one\" +é";
        public Mood mood = Mood.Happy;
        public List<int> scores = new() { 3, 4 };
        public readonly int fixedValue = 9;
        [NonSerialized] public int scratch = 3;
        public static int Shared = 1;
        public int Property { get; set; } = 8;
        private int _hidden = 1;
        public int Hidden => _hidden;
    }

    public sealed class Empty
    {
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_base_first_without_whitespace()
    {
        Assert.Equal(
            "{\"baseValue\":5,\"level\":1,\"stamp\":1700000000000,\"sound\":true,\"speed\":0.5,\"name\":\"Jelly \\\"one\\\" +é\",\"mood\":2,\"scores\":[3,4]}",
            DataAssetJson.ToJson(new Progress()));
        Assert.Equal("{}", DataAssetJson.ToJson(new Empty()));
    }

    [Fact]
    public void Applies_present_fields_keeps_absent_ones_and_ignores_unknown_keys()
    {
        var asset = new Progress { level = 4, sound = false };
        // Keys are case-sensitive: "Level" counts as unknown, so level stays 4. The unknown nested
        // object is skipped whole, and the empty array replaces the default scores 3 and 4.
        var errors = DataAssetJson.Apply("{\"stamp\":12,\"unknown\":{\"deep\":[1,2]},\"name\":\"B\",\"Level\":99,\"scores\":[]}", asset);

        Assert.Empty(errors);
        Assert.Equal((4, 12L, false, "B"), (asset.level, asset.stamp, asset.sound, asset.name));
        Assert.Empty(asset.scores);
        Assert.Equal(5, asset.baseValue);
    }

    [Fact]
    public void Round_trip_restores_every_field()
    {
        // Each value differs from its default, so a field that is lost on the way shows up in the
        // comparison. long.MinValue is the lowest long, and 1e-7f is a very small float.
        var written = new Progress { baseValue = -1, level = 23, stamp = long.MinValue, sound = false, speed = 1e-7f, name = "", mood = Mood.Calm, scores = new() { -9 } };
        var read = new Progress();
        Assert.Empty(DataAssetJson.Apply(DataAssetJson.ToJson(written), read));
        Assert.Equal(DataAssetJson.ToJson(written), DataAssetJson.ToJson(read));
    }

    /// <summary>
    /// Nothing is converted: "2" is not taken as 2, nor 1 as true. 3000000000 is refused because an
    /// int ends at 2147483647, and 2.5 because it has a fraction.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":\"2\"}", "level")]
    [InlineData("{\"level\":2.5}", "level")]
    [InlineData("{\"level\":3000000000}", "level")]
    [InlineData("{\"level\":null}", "level")]
    [InlineData("{\"sound\":1}", "sound")]
    [InlineData("{\"stamp\":true}", "stamp")]
    [InlineData("{\"name\":5}", "name")]
    [InlineData("{\"scores\":{\"a\":1}}", "scores")]
    public void A_wrong_typed_value_is_reported_for_its_field_alone(string json, string field)
    {
        var asset = new Progress();
        string before = DataAssetJson.ToJson(asset);
        // A good field next to the broken one still applies.
        string withGood = json.Insert(1, "\"baseValue\":77,");

        var errors = DataAssetJson.Apply(withGood, asset);

        var error = Assert.Single(errors);
        Assert.Equal(field, error.Field);
        Assert.Equal(77, asset.baseValue);
        // Puts the good field back to its default, so that the comparison with the earlier text
        // shows that nothing else changed.
        asset.baseValue = 5;
        Assert.Equal(before, DataAssetJson.ToJson(asset));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"level\":2")]
    [InlineData("{\"level\":2,}")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    [InlineData("{\"level\":2} trailing")]
    public void Text_that_is_not_one_json_object_changes_nothing(string json)
    {
        var asset = new Progress();
        Assert.Throws<InvalidDataException>(() => DataAssetJson.Apply(json, asset));
        // In three of the rows level 2 comes before the damage, so a level of 1 shows that the
        // whole text is checked before a field is set.
        Assert.Equal(1, asset.level);
    }
}
