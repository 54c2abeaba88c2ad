/*
 * Lets callers control an animation without holding the Animator itself; AnimatorComponent
 * implements it by hashing state names and forwarding the calls.
 */
namespace VelmoLib;

/// <summary>Playing states of an animation state machine by name, and setting its parameters.</summary>
public interface IAnimator
{
    void playAnimation(string animationName);

    void playAnimation(int animationHash);

    void playBlendingAnimation(string animationName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, float normalizedTransitionTime);

    void pauseAnimation();

    void resumeAnimation();

    /// <summary>
    /// AnimatorComponent rewinds the current state before switching the animator off, whereas
    /// pauseAnimation only switches it off.
    /// </summary>
    void stopAnimation();

    void resetAnimation();

    void changeSpeedMultiplier(float value);

    void changeOffset(float value);

    void changeParameter(string parameterName, float value);

    void changeParameter(string parameterName, int value);

    void changeParameter(string parameterName, bool value);
}
