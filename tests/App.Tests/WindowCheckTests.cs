using System.Diagnostics;
using App;
using TestSupport;

namespace App.Tests;

/// <summary>The window check in the game's own process, against the child process that opens a window with the window library.</summary>
public sealed class WindowCheckTests
{
    private static readonly IReadOnlyList<MonitorArea> OneScreen = [new MonitorArea(0, 0, 1280, 1024)];

    public static TheoryData<GlxStep, int?, int?, bool, WindowProbe.Decision> Findings => new()
    {
        { GlxStep.Passed, 4, 5, true, WindowProbe.Decision.Open },
        { GlxStep.Passed, 3, 3, true, WindowProbe.Decision.Open },
        { GlxStep.Passed, 3, 2, true, WindowProbe.Decision.AskChild }, // a driver that made the context but says it is older
        { GlxStep.Passed, 2, 1, true, WindowProbe.Decision.AskChild },
        { GlxStep.Passed, null, null, true, WindowProbe.Decision.AskChild }, // a version text that does not parse
        { GlxStep.Passed, 4, 5, false, WindowProbe.Decision.AskChild }, // no screen to fit the window to
        { GlxStep.Libraries, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Display, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Extension, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.ContextExtension, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Config, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Window, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Context, null, null, false, WindowProbe.Decision.AskChild },
        { GlxStep.Current, null, null, false, WindowProbe.Decision.AskChild },
    };

    /// <summary>Only a check that went all the way to a new enough OpenGL opens the window without the child.</summary>
    [Theory]
    [MemberData(nameof(Findings))]
    public void Only_a_complete_check_with_OpenGL_3_3_skips_the_child(GlxStep step, int? major, int? minor, bool screens, WindowProbe.Decision expected)
    {
        var finding = new GlxFinding(step, null, major is { } m ? (m, minor!.Value) : null, "renderer", screens ? OneScreen : []);
        Assert.Equal(expected, WindowProbe.Decide(finding));
    }

    [Fact]
    public void Without_a_check_in_the_process_the_child_is_asked() =>
        Assert.Equal(WindowProbe.Decision.AskChild, WindowProbe.Decide(null));

    public static TheoryData<string?, int?, int?> VersionTexts => new()
    {
        { "4.5 (Core Profile) Mesa 24.0.5", 4, 5 },
        { "OpenGL ES 3.2 Mesa 23.1", 3, 2 },
        { "3.3.0 NVIDIA 535.54", 3, 3 },
        { "version 10.12", 10, 12 },
        { "1..2 then 3.4", 3, 4 }, // the first digits, dot, digits
        { "4.", null, null },
        { "Mesa", null, null },
        { "", null, null },
        { null, null, null },
        { "99999999999.1 Mesa", null, null }, // too large a number is no version (and no crash)
    };

    [Theory]
    [MemberData(nameof(VersionTexts))]
    public void The_version_is_read_from_the_drivers_text(string? text, int? major, int? minor) =>
        Assert.Equal(major is { } m ? (m, minor!.Value) : ((int, int)?)null, WindowProbe.ParseGlVersion(text));

    /// <summary>On the same display, the check in this process and the window library's own window see the same OpenGL and the same screens.</summary>
    [GpuFact]
    public void The_check_here_sees_what_the_window_library_sees()
    {
        var here = GlxCheck.Run();
        Assert.Equal(GlxStep.Passed, here.Step);

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "jelly.dll"));
        psi.ArgumentList.Add(WindowProbe.ChildArgument);
        using var child = Process.Start(psi)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the child did not finish");
        Assert.Equal(0, child.ExitCode);

        Assert.Equal(WindowProbe.ParseMonitors(stdout.Result), here.Monitors);
        // the child only reports a version when it is too old; this one read it from the window library's context
        Assert.True(WindowProbe.IsEnough(here.GlVersion!.Value), $"OpenGL {here.GlVersion}");
        Assert.False(string.IsNullOrWhiteSpace(here.Renderer));
    }

    /// <summary>A run on a usable display decides in its own process: the log says so and names no child.</summary>
    [GpuFact]
    public void A_usable_display_is_checked_in_the_games_process_and_the_game_runs()
    {
        using var dir = new TempFolder("jelly-check-");
        string data = dir["data"];
        var (code, stderr) = GameProcess.Run("--frames", "3", "--data-dir", data);
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(data, "logs", "jelly.log"));
        Assert.Contains("[WindowProbe::check] The window check passed in the game's process: OpenGL ", log);
        Assert.DoesNotContain("a child process checks", log);
    }
}
