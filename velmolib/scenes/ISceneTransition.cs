using Engine.UI;

namespace VelmoLib;

/// <summary>How a scene change covers and uncovers the screen, and whether a loading bar shows meanwhile.</summary>
public interface ISceneTransition
{
    /// <summary>Covers the screen with the image, then calls <paramref name="onTransitionComplete"/>.</summary>
    void onTransitionIn(Image transitionImage, Action onTransitionComplete);

    /// <summary>Takes the image off the screen, then calls <paramref name="onTransitionComplete"/>.</summary>
    void onTransitionOut(Image transitionImage, Action onTransitionComplete);

    float transitionInDuration { get; set; }

    float transitionOutDuration { get; set; }

    float waitForSecAfterTransitionIn { get; set; }

    float waitForSecAfterTransitionOut { get; set; }

    bool showLoadingBar { get; }
}
