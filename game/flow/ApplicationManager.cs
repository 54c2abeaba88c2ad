using Engine;

/// <summary>The same SDK start-up as <see cref="ApplicationInitializer"/>, for scenes that carry this component instead; it runs when it starts.</summary>
public class ApplicationManager : Behaviour
{
    protected override void Start()
    {
        SocialSdkStarter.start();
        SocialSdkStarter.initializeAnalytics();
        Screen.TargetFrameRate = ApplicationInitializer.FRAME_RATE;
    }
}
