/*
 * Checks how the window's focus and minimised state, handed over once a frame, reach the game
 * clock and the pause notifications. Each test first adds an ApplicationInitializer to the world,
 * then calls update on DesktopWindowEvents and steps frames, and reads Time afterwards. With
 * scripted set, the same window changes must leave both clock and notifications alone.
 */
using App;
using Engine;
using Engine.Platform;
using TestSupport;

namespace App.Tests;

public class DesktopWindowEventsTests : EngineTest
{
    private sealed class PauseProbe : Behaviour
    {
        public readonly List<bool> pauses = new();
        protected override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    /// <summary>
    /// The clock runs while the window is focused and not minimised; either one failing gives scale
    /// 0. The third case starts unfocused, so the clock already stands after its first frame.
    /// </summary>
    [Theory]
    // focused, minimised per frame -> time scale after each frame
    [InlineData(new[] { true, false, true }, new[] { false, false, false }, new[] { 1f, 0f, 1f })]  // focus lost and back
    [InlineData(new[] { true, true, true }, new[] { false, true, false }, new[] { 1f, 0f, 1f })]    // minimised and restored
    [InlineData(new[] { false, false, true }, new[] { false, true, false }, new[] { 0f, 0f, 1f })]  // unfocused, then minimised, then back
    public void The_hide_app_callback_stops_the_game_clock_while_the_window_is_away_and_restarts_it(bool[] focused, bool[] minimised, float[] timeScales)
    {
        new GameObject("ApplicationInitializer").AddComponent<ApplicationInitializer>();
        var probe = new GameObject("probe").AddComponent<PauseProbe>();
        Assert.True(SocialSdk.IsInitialized);
        var window = new DesktopWindowEvents();
        for (int i = 0; i < focused.Length; i++)
        {
            // The state goes in before the frame is stepped, so the scale read below is the one
            // after that frame.
            window.update(focused[i], minimised[i]);
            Frames(1);
            Assert.Equal(timeScales[i], Time.TimeScale);
        }
        // pause notifications follow minimising only
        var expectedPauses = new List<bool>();
        // A notification is expected for a change and not for each frame: minimised false, true,
        // false gives true then false, and three times false gives none.
        bool was = false;
        foreach (var m in minimised)
            if (m != was) expectedPauses.Add(was = m);
        Assert.Equal(expectedPauses, probe.pauses);
        // Counts steps from unfocused to focused between neighbouring frames: true, false, true
        // gives 1. A window focused from the first frame on is no gain and must log nothing.
        int gains = focused.Zip(focused.Skip(1)).Count(p => !p.First && p.Second);
        Assert.Equal(gains, Logs.Infos.Count(l => l == "[ApplicationInitializer::OnApplicationFocus]"));
    }

    [Fact]
    public void The_game_clock_stands_while_hidden()
    {
        new GameObject("ApplicationInitializer").AddComponent<ApplicationInitializer>();
        var window = new DesktopWindowEvents();
        Frames(10);
        float before = Time.GameTime;
        window.update(focused: false, minimised: false);
        Frames(30);
        Assert.Equal(before, Time.GameTime);
        window.update(focused: true, minimised: false);
        Frames(30);
        // Thirty frames of 1/60 s make the 0.5 s, so the hidden time is not caught up on return.
        Assert.Equal(before + 0.5f, Time.GameTime, 3);
    }

    /// <summary>The scripted player, a replay and a benchmark play on while their window is away: only a person's game waits.</summary>
    [Theory]
    [InlineData(new[] { true, false, false, true }, new[] { false, false, false, false })]  // focus lost for two frames
    [InlineData(new[] { true, true, true, true }, new[] { false, true, true, false })]      // minimised and restored
    [InlineData(new[] { false, false, false, true }, new[] { false, true, false, false })]  // unfocused, minimised, back
    public void A_scripted_run_keeps_its_clock_whatever_the_window_does(bool[] focused, bool[] minimised)
    {
        new GameObject("ApplicationInitializer").AddComponent<ApplicationInitializer>();
        var probe = new GameObject("probe").AddComponent<PauseProbe>();
        var window = new DesktopWindowEvents(scripted: true);
        Frames(10);
        float before = Time.GameTime;
        for (int i = 0; i < focused.Length; i++)
        {
            window.update(focused[i], minimised[i]);
            Frames(15);
            Assert.Equal(1f, Time.TimeScale);
        }
        // Fifteen frames make 0.25 s, so four window states must add a full second, including
        // those spent unfocused or minimised.
        Assert.Equal(before + focused.Length * 0.25f, Time.GameTime, 3);
        Assert.Empty(probe.pauses);
    }
}
