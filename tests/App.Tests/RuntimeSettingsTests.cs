using System.Text.Json;

namespace App.Tests;

/// <summary>The runtime settings the game's build hands to the runtime (its runtimeconfig.json beside jelly.dll).</summary>
public class RuntimeSettingsTests
{
    /// <summary>
    /// The collector's young generation is held to 4 MB: with the machine's default (16 MB here) the
    /// unused part of that budget stayed committed in the resident memory.
    /// </summary>
    [Fact]
    public void The_game_runs_with_a_small_young_generation_budget()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "jelly.runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var settings = doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(settings.TryGetProperty("System.GC.Gen0MaxBudget", out var budget), "no young generation budget in " + path);
        Assert.Equal(4L << 20, budget.GetInt64());
        Assert.False(settings.TryGetProperty("System.GC.Server", out var server) && server.GetBoolean(), "a server collector keeps a heap per core");
    }
}
