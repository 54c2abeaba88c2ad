using App;
using Engine;

namespace App.Tests;

/// <summary>The frame loop is paced by the game's frame-rate settings, read as they change.</summary>
public class FramePacingTests : IDisposable
{
    private readonly List<string> _window = new();

    public void Dispose()
    {
        Screen.TargetFrameRate = -1;
        Screen.VSyncCount = 0;
    }

    private FramePacing Pacing(bool bench = false) =>
        new(bench, cap => _window.Add("cap " + cap), on => _window.Add("vsync " + (on ? "on" : "off")));

    [Theory]
    // the game's settings (target frame rate, vsync count, --bench): the window's cap (0: none) and vsync
    [InlineData(60, 0, false, 60, false)]
    [InlineData(30, 0, false, 30, false)]
    [InlineData(144, 1, false, 144, true)]
    [InlineData(60, 2, false, 60, true)]
    [InlineData(-1, 0, false, FramePacing.DefaultFrameRate, false)]
    [InlineData(0, 1, false, FramePacing.DefaultFrameRate, true)]
    [InlineData(60, 0, true, 0, false)]
    [InlineData(30, 1, true, 0, false)]
    public void The_cap_and_vsync_follow_the_settings_and_bench_runs_free(int targetFrameRate, int vSyncCount, bool bench, int cap, bool vsync)
    {
        Assert.Equal((cap, vsync), FramePacing.For(targetFrameRate, vSyncCount, bench));
        Screen.TargetFrameRate = targetFrameRate;
        Screen.VSyncCount = vSyncCount;
        Pacing(bench).Update();
        Assert.Equal(new[] { "vsync " + (vsync ? "on" : "off"), "cap " + cap }, _window);
    }

    [Fact]
    public void A_setting_changed_by_the_game_reaches_the_window_at_the_next_frame_and_only_then()
    {
        var pacing = Pacing();
        pacing.Update(); // before the game has said anything: the desktop's default
        Screen.TargetFrameRate = 60;
        pacing.Update();
        pacing.Update();
        Assert.Equal(new[] { "vsync off", "cap 60" }, _window); // the same values are not handed again

        // the start-up component (or any other piece of the game) changes them
        Screen.VSyncCount = 1;
        pacing.Update();
        Screen.TargetFrameRate = 30;
        pacing.Update();
        Assert.Equal(new[] { "vsync off", "cap 60", "vsync on", "cap 30" }, _window);
    }

    [Fact]
    public void The_start_up_component_s_values_are_what_the_window_gets()
    {
        Engine.World.Reset();
        var initializer = new GameObject("ApplicationInitializer").AddComponent<ApplicationInitializer>();
        Screen.VSyncCount = 1; // as if asked before: the component switches it off when it starts
        Engine.World.Step(1f / 60f);
        var pacing = Pacing();
        pacing.Update();
        Assert.Equal(new[] { "vsync off", "cap " + ApplicationInitializer.FRAME_RATE }, _window);
        Engine.World.Reset();
        _ = initializer;
    }
}
