using Engine.UI;

namespace VelmoLib;

/// <summary>
/// The base of transitions: it keeps the four durations (seconds); how the cover is shown and removed and
/// whether a loading bar shows are the subclass's, and using this class itself fails.
/// </summary>
public class SceneTransition : ISceneTransition
{
    public SceneTransition(float transitionInDuration, float transitionOutDuration, float waitForSecAfterTransitionIn, float waitForSecAfterTransitionOut)
    {
        this.transitionInDuration = transitionInDuration;
        this.transitionOutDuration = transitionOutDuration;
        this.waitForSecAfterTransitionIn = waitForSecAfterTransitionIn;
        this.waitForSecAfterTransitionOut = waitForSecAfterTransitionOut;
    }

    public float transitionInDuration { get; set; }

    public float transitionOutDuration { get; set; }

    public float waitForSecAfterTransitionIn { get; set; }

    public float waitForSecAfterTransitionOut { get; set; }

    public virtual void onTransitionIn(Image transitionImage, Action onTransitionComplete) =>
        throw new InvalidOperationException("[SceneTransition::onTransitionIn] This method must be overrided by the subclass.");

    public virtual void onTransitionOut(Image transitionImage, Action onTransitionComplete) =>
        throw new InvalidOperationException("[SceneTransition::onTransitionOut] This method must be overrided by the subclass.");

    public virtual bool showLoadingBar =>
        throw new InvalidOperationException("[SceneTransition::showLoadingBar] This method must be overrided by the subclass.");
}
