namespace Engine.Platform;

/// <summary>
/// The desktop stand-in for the social-network SDK: it initialises at once (calling back at once), keeps
/// the hide-app callback, which <see cref="HideApp"/> triggers as the SDK does when its screens cover
/// the game, and counts app activations. <see cref="FailsToInitialize"/> makes the next initialisation
/// call back without being initialised, as a device without the SDK's app would.
/// </summary>
public static class SocialSdk
{
    private static Action<bool>? _onHideUnity;

    static SocialSdk() => World.Resetting += () =>
    {
        IsInitialized = false;
        FailsToInitialize = false;
        Activations = 0;
        InitCalls = 0;
        _onHideUnity = null;
    };

    public static bool IsInitialized { get; private set; }

    public static bool FailsToInitialize { get; set; }

    public static int Activations { get; private set; }

    public static int InitCalls { get; private set; }

    /// <summary>Initialises and calls <paramref name="onInitComplete"/>; <paramref name="onHideApp"/> later gets whether the game is shown.</summary>
    public static void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        InitCalls++;
        _onHideUnity = onHideApp;
        IsInitialized = !FailsToInitialize;
        onInitComplete();
    }

    public static void ActivateApp() => Activations++;

    /// <summary>The SDK covering the game (<paramref name="isGameShown"/> false) or uncovering it again.</summary>
    public static void HideApp(bool isGameShown) => _onHideUnity?.Invoke(isGameShown);
}
