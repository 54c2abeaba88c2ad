using Engine;
using Engine.Platform;

/// <summary>
/// The start of the social-network SDK that both start-up components share: an SDK already up is told
/// the app was activated; otherwise it is initialised with the init-complete and hide-app callbacks.
/// While the SDK covers the game the game clock stands (time scale 0) until it shows the game again.
/// </summary>
public static class SocialSdkStarter
{
    public static void start()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(initCallback, onHideApp);
    }

    public static void initCallback()
    {
        Log.Info("[ApplicationInitializer::initCallback]");
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else Log.Info("[ApplicationInitializer::initCallback] Failed to Initialize the social SDK");
    }

    public static void onHideApp(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>The analytics SDKs' start.</summary>
    public static void initializeAnalytics()
    {
        ProgressionAnalytics.Initialize();
        EventAnalytics.Activate();
    }
}
