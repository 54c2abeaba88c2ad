/*
 * Checks how tool definitions are read from JSON and what becomes of the rack when one is bad. The
 * constructor copies the tool files into a temporary folder, the failure tests damage or delete
 * one copy there, and the loader or the scene builder is then pointed at that folder. Only the
 * first test reads the default location. xUnit builds a new instance for each test case, so damage
 * done in one case never reaches another.
 */
using System.Text.Json.Nodes;
using Engine;
using TestSupport;
using GameScenes;

namespace Game.Tests.Shaping;

/// <summary>The tools' data files: the shipped ones load and differ; a broken one is named, left off the rack, and the others work.</summary>
public class ManipulatorDataTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "jelly-tools-" + Guid.NewGuid().ToString("N"));

    public ManipulatorDataTests()
    {
        Directory.CreateDirectory(_folder);
        // The full set is copied, so the one file a test damages is the only cause of an error.
        foreach (var name in ShapingBuilder.ToolNames)
            File.Copy(Assets.PathOf(ManipulatorData.ToolsFolder, name + ".json"), Path.Combine(_folder, name + ".json"));
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Rewrites one tool's copy in place, so it has to run before the loader reads the folder.
    /// </summary>
    private void Edit(string tool, Action<JsonObject> change)
    {
        string path = Path.Combine(_folder, tool + ".json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    [Fact]
    public void The_shipped_tools_load_and_each_behaves_its_own_way()
    {
        var tools = ManipulatorData.loadTools(ShapingBuilder.ToolNames);
        Assert.Empty(Logs.Errors);
        // Order counts: the gun, press and roller below are taken by index.
        Assert.Equal(ShapingBuilder.ToolNames, tools.Select(t => t.name));
        // the gun is the precise one, the roller the wide soft one, the press in between
        var (gun, press, roller) = (tools[0], tools[1], tools[2]);
        Assert.True(gun.fixRadius < press.fixRadius && press.fixRadius < roller.fixRadius);
        Assert.True(gun.fixPower > press.fixPower && press.fixPower > roller.fixPower);
        Assert.True(gun.maxAmmo < press.maxAmmo && press.maxAmmo < roller.maxAmmo);
        Assert.True(roller.meshPullFactor > press.meshPullFactor);
        Assert.Equal(3, tools.Select(t => t.reloadTime).Distinct().Count());
    }

    [Theory]
    [InlineData("_fixPower", null, "missing field(s) '_fixPower'")]
    [InlineData("_maxAmmo", "\"lots\"", "field '_maxAmmo': expected Single")]
    [InlineData("_pushDownCurve", "12", "field '_pushDownCurve'")]
    [InlineData("_reloadTime", "0", "field '_reloadTime' must be above 0")]
    [InlineData("_fixRadius", "-1", "field '_fixRadius' must be above 0")]
    [InlineData("_pushDownCurve", "[]", "field '_pushDownCurve' has no keys")]
    public void A_broken_tool_file_is_named_with_its_field_and_left_off(string field, string? value, string reason)
    {
        Edit("round_press", j =>
        {
            // A null removes the key; other values are parsed as JSON, so "lots" with its quotes
            // becomes a string, 12 a number and [] an empty array.
            if (value is null) j.Remove(field);
            else j[field] = JsonNode.Parse(value);
        });
        var tools = ManipulatorData.loadTools(ShapingBuilder.ToolNames, _folder);
        Assert.Equal(new[] { "silicone_gun", "roller" }, tools.Select(t => t.name));
        // Single fails on a second message too, so one bad field must give exactly one error.
        var error = Assert.Single(Logs.Errors);
        Assert.Contains("round_press.json", error);
        Assert.Contains(reason, error);
        Assert.Contains("left off the rack", error);
    }

    [Fact]
    public void A_missing_tool_file_is_reported_and_the_rack_keeps_the_others()
    {
        File.Delete(Path.Combine(_folder, "silicone_gun.json"));
        var scene = Scenes.ActiveScene;
        var set = GameSetBuilder.build(scene);
        var shaping = ShapingBuilder.build(scene, set, _folder);
        Assert.Contains(Logs.Errors, e => e.Contains("silicone_gun.json") && e.Contains("cannot be read"));
        Assert.Equal(new[] { "round_press", "roller" }, shaping.tools.Select(t => t.Name));
        Assert.Null(shaping.siliconGun);
        // the two are spread over the rack, side by side
        Assert.Equal(-shaping.tools[1].Transform.LocalPosition.X, shaping.tools[0].Transform.LocalPosition.X, 4);
        // Together with the mirror check above this fixes both places: half of rackSpacing left of
        // the centre and half right of it.
        Assert.Equal(ShapingBuilder.rackSpacing, shaping.tools[1].Transform.LocalPosition.X - shaping.tools[0].Transform.LocalPosition.X, 4);
        Assert.Equal(shaping.tools, shaping.mechanic._manipulators);
    }
}
