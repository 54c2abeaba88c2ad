using System.Text.RegularExpressions;

namespace Game.Tests.GameScenes;

/// <summary>
/// game/scenes/ is the one folder of the game that depends on everything and that nothing depends on: its
/// builders live in the namespace "GameScenes", which the rest of the game (in the global namespace) can
/// only reach by naming it. So no file of game/ outside scenes/ may name it, none may join it, and every
/// file of scenes/ must declare it (a builder left in the global namespace could be used from anywhere).
/// The app, the tests and the benchmarks are outside game/ and may use the scenes.
/// </summary>
public class ScenesDependencyTests
{
    public const string ScenesNamespace = "GameScenes";

    /// <summary>The broken rules under a game folder, one line per file and rule.</summary>
    public static List<string> Offences(string gameFolder)
    {
        var offences = new List<string>();
        var scenes = Path.Combine(gameFolder, "scenes") + Path.DirectorySeparatorChar;
        var names = new Regex(@"\b" + ScenesNamespace + @"\b");
        var declares = new Regex(@"^\s*namespace\s+" + ScenesNamespace + @"\s*;", RegexOptions.Multiline);
        foreach (var file in Directory.EnumerateFiles(gameFolder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(gameFolder, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj")) continue;
            var text = File.ReadAllText(file);
            if (file.StartsWith(scenes, StringComparison.Ordinal))
            {
                if (!declares.IsMatch(text)) offences.Add($"{relative}: a builder outside the namespace {ScenesNamespace}");
            }
            else if (names.IsMatch(text)) offences.Add($"{relative}: uses the scenes ({ScenesNamespace})");
        }
        return offences;
    }

    [Fact]
    public void No_file_of_the_game_outside_its_scenes_uses_them()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Jelly.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
        var game = Path.Combine(root, "game");
        Assert.True(Directory.EnumerateFiles(Path.Combine(game, "scenes"), "*.cs").Count() > 5, "the scene builders are where this test looks");
        Assert.Empty(Offences(game));
    }

    [Theory]
    [InlineData("ui/Hud.cs", "using Engine;\npublic static class Hud { }", "scenes/Builder.cs", "namespace GameScenes;\npublic static class Builder { }", null)]
    [InlineData("ui/Hud.cs", "using GameScenes;\npublic static class Hud { }", "scenes/Builder.cs", "namespace GameScenes;\npublic static class Builder { }", "ui/Hud.cs: uses")]
    [InlineData("jelly/Look.cs", "public static class Look { static void f() => GameScenes.Builder.build(); }", "scenes/Builder.cs", "namespace GameScenes;\npublic static class Builder { }", "jelly/Look.cs: uses")]
    [InlineData("flow/Sneak.cs", "namespace GameScenes;\npublic static class Sneak { }", "scenes/Builder.cs", "namespace GameScenes;\npublic static class Builder { }", "flow/Sneak.cs: uses")]
    [InlineData("ui/Hud.cs", "public static class Hud { }", "scenes/Loose.cs", "using Engine;\npublic static class Loose { }", "scenes/Loose.cs: a builder outside")]
    public void A_use_of_the_scenes_from_elsewhere_or_a_builder_outside_their_namespace_is_named(string otherPath, string other, string scenePath, string scene, string? offence)
    {
        var game = Directory.CreateTempSubdirectory("jelly-game-").FullName;
        try
        {
            foreach (var (path, text) in new[] { (otherPath, other), (scenePath, scene) })
            {
                var file = Path.Combine(game, path.Replace('/', Path.DirectorySeparatorChar));
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            var found = Offences(game);
            if (offence is null) Assert.Empty(found);
            else Assert.StartsWith(offence.Replace('/', Path.DirectorySeparatorChar), Assert.Single(found));
        }
        finally
        {
            Directory.Delete(game, recursive: true);
        }
    }
}
