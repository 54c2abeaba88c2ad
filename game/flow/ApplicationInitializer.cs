using Engine;
using Engine.Platform;
using VelmoLib;

/// <summary>
/// Prepares the app process in the first scene and lives for the whole run: starts the social and
/// analytics SDKs and fixes 60 frames per second when created, switches vertical sync off when it starts,
/// turns the engine's scene-loaded notification into the bus event "SceneLoaded" (payload: the scene's
/// handle) while enabled, and tells the social SDK when the app comes back from a pause.
/// </summary>
public sealed class ApplicationInitializer : SingletonDontDestroy<ApplicationInitializer>
{
    public static readonly EventKey<int> SCENE_LOADED = new("SceneLoaded");
    public const int FRAME_RATE = 60;

    /// <summary>
    /// The creation step, in place of the persistent singleton's: a copy made later is not removed. It
    /// still outlives its scene.
    /// </summary>
    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        SocialSdkStarter.start();
        SocialSdkStarter.initializeAnalytics();
        Screen.TargetFrameRate = FRAME_RATE;
    }

    protected override void Start()
    {
        Log.Info("[ApplicationInitializer::applicationDidStart]");
        Screen.VSyncCount = 0;
        Screen.TargetFrameRate = FRAME_RATE;
    }

    protected override void OnEnable() => Scenes.SceneLoaded += onSceneLoaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= onSceneLoaded;

    private void onSceneLoaded(Scene scene, bool additive)
    {
        Log.Info("Loaded scene: " + scene.Name + " mode: " + (additive ? "Additive" : "Single"));
        this.dispatchEvent(SCENE_LOADED, scene.Handle);
    }

    /// <summary>The app gained (true) or lost the focus.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (focus) Log.Info("[ApplicationInitializer::OnApplicationFocus]");
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("[ApplicationInitializer::OnApplicationPause] pause: " + (paused ? "True" : "False"));
        if (!paused && SocialSdk.IsInitialized) SocialSdk.ActivateApp();
    }
}
