using Engine;
using Engine.Tweening;
using Engine.UI;

namespace VelmoLib;

/// <summary>
/// A cover that fades in and out over its durations (at once when a duration is 0 or less), with a
/// loading bar. <see cref="defaultTransition"/> is the instant one: all durations 0.
/// </summary>
public class DefaultTransition : SceneTransition
{
    public DefaultTransition() : base(0f, 0f, 0f, 0f) { }

    /// <summary>A new instant transition with a loading bar, every time.</summary>
    public static DefaultTransition defaultTransition => new();

    public override bool showLoadingBar => true;

    public override void onTransitionIn(Image transitionImage, Action onTransitionComplete) =>
        fade(transitionImage, 1f, transitionInDuration, onTransitionComplete);

    public override void onTransitionOut(Image transitionImage, Action onTransitionComplete) =>
        fade(transitionImage, 0f, transitionOutDuration, onTransitionComplete);

    private static void fade(Image image, float alpha, float duration, Action onComplete)
    {
        if (duration <= 0f)
        {
            image.Alpha = alpha;
            onComplete();
            return;
        }
        Tweens.To(() => image.Alpha, a => image.Alpha = a, alpha, duration).SetTarget(image).OnComplete(onComplete);
    }
}
