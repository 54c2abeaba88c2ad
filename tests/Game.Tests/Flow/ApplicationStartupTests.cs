/*
 * Checks how ApplicationInitializer brings up the social SDK and the two analytics services, sets
 * the frame rate, and turns engine callbacks into log lines, clock changes and bus events. Each
 * test adds the component to a new object and then reads static state: effects of creation show at
 * once, while effects of start-up need Frames(1). Two tests also add ApplicationManager, which
 * leads to the same initialisation.
 */
using Engine;
using Engine.Platform;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Flow;

public class ApplicationStartupTests : EngineTest
{
    private static ApplicationInitializer Initializer() => new GameObject("ApplicationInitializer").AddComponent<ApplicationInitializer>();

    [Fact]
    public void Creation_starts_the_sdks_and_fixes_the_frame_rate_and_start_switches_vsync_off()
    {
        Screen.VSyncCount = 1;
        Initializer();
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, SocialSdk.Activations);
        Assert.True(ProgressionAnalytics.IsInitialized);
        Assert.True(EventAnalytics.IsActivated);
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.Contains("[ApplicationInitializer::initCallback]", Logs.Infos);
        // VSync is still on after creation because it is switched off in the first frame; the
        // assertions after Frames(1) cover that second phase.
        Assert.Equal(1, Screen.VSyncCount);

        Frames(1);
        Assert.Equal(0, Screen.VSyncCount);
        Assert.Contains("[ApplicationInitializer::applicationDidStart]", Logs.Infos);
    }

    [Fact]
    public void An_sdk_already_up_is_only_told_the_app_was_activated()
    {
        Initializer();
        new GameObject("ApplicationManager").AddComponent<ApplicationManager>();
        Frames(1);
        // The initialiser made the one init call and the first activation. The second component
        // found the SDK up, so activations go from 1 to 2 while init calls stay at 1.
        Assert.Equal(1, SocialSdk.InitCalls);
        Assert.Equal(2, SocialSdk.Activations);
    }

    [Fact]
    public void An_sdk_that_fails_to_initialise_is_logged_and_not_activated()
    {
        SocialSdk.FailsToInitialize = true;
        new GameObject("ApplicationManager").AddComponent<ApplicationManager>();
        // Overwritten after the component is added, so the 60 read below must have been set during
        // the following frame. It shows that a failed social SDK does not stop the rest of the
        // start-up.
        Screen.TargetFrameRate = -1;
        Frames(1);
        Assert.Equal(0, SocialSdk.Activations);
        Assert.Contains("[ApplicationInitializer::initCallback] Failed to Initialize the social SDK", Logs.Infos);
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.True(ProgressionAnalytics.IsInitialized);
    }

    [Fact]
    public void The_game_clock_stands_while_the_social_sdk_covers_the_game()
    {
        Initializer();
        Frames(1);
        SocialSdk.HideApp(isGameShown: false);
        Assert.Equal(0f, Time.TimeScale);
        float before = Time.GameTime;
        // Thirty frames are half a second of real time. At time scale 0 they add nothing to the
        // game clock; after the scale returns to 1 the same count adds about 0.5, checked as more
        // than 0.45 to allow for rounding.
        Frames(30);
        Assert.Equal(before, Time.GameTime);
        SocialSdk.HideApp(isGameShown: true);
        Assert.Equal(1f, Time.TimeScale);
        Frames(30);
        Assert.True(Time.GameTime > before + 0.45f);
    }

    [Fact]
    public void Loaded_scenes_become_bus_events_with_their_handle_while_enabled()
    {
        var initializer = Initializer();
        var handles = new List<int>();
        Dispatcher.instance!.add(ApplicationInitializer.SCENE_LOADED, (_, e) => handles.Add(e.data));
        Scenes.Register("Menu", _ => { });
        var single = Scenes.Load("Menu");
        var additive = Scenes.Load("Menu", additive: true);
        Assert.Equal(new[] { single.Handle, additive.Handle }, handles);
        Assert.Contains("Loaded scene: Menu mode: Single", Logs.Infos);
        Assert.Contains("Loaded scene: Menu mode: Additive", Logs.Infos);
        Assert.True(initializer.IsActiveAndEnabled); // it outlived the scene load

        // Disabling ends the forwarding, so the third load leaves the two handles already
        // collected.
        initializer.Enabled = false;
        Scenes.Load("Menu");
        Assert.Equal(2, handles.Count);
    }

    [Fact]
    public void Coming_back_from_a_pause_activates_the_app_again()
    {
        Initializer();
        Frames(1);
        World.SetPaused(true);
        World.SetPaused(false);
        Assert.Contains("[ApplicationInitializer::OnApplicationPause] pause: True", Logs.Infos);
        Assert.Contains("[ApplicationInitializer::OnApplicationPause] pause: False", Logs.Infos);
        // One activation comes from start-up and one from the pause and resume pair.
        Assert.Equal(2, SocialSdk.Activations);
    }

    [Fact]
    public void Gaining_the_focus_is_logged_and_losing_it_is_not()
    {
        var initializer = Initializer();
        initializer.OnApplicationFocus(false);
        Assert.DoesNotContain("[ApplicationInitializer::OnApplicationFocus]", Logs.Infos);
        initializer.OnApplicationFocus(true);
        Assert.Contains("[ApplicationInitializer::OnApplicationFocus]", Logs.Infos);
    }

    [Fact]
    public void A_second_copy_is_not_removed()
    {
        Initializer();
        Initializer();
        Assert.Equal(2, EngineObject.FindObjectsByType<ApplicationInitializer>().Count);
        Assert.Equal(1, SocialSdk.InitCalls);
    }
}
