using Engine;
using Engine.Animation;

namespace VelmoLib;

/// <summary>
/// A thin wrapper around an <see cref="Animator"/>: plays and cross-fades states by name or hash, pauses
/// by switching the animator off, restarts the current state, and sets parameters; it remembers the
/// state last played and the last trigger, which the next trigger clears. The animator's states take
/// their speed and cycle offset from the float parameters "speedMultiplier" and "cycleOffset".
/// Without an animator every operation writes a warning and does nothing.
/// </summary>
public class AnimatorComponent : Behaviour, IAnimator
{
    public const int kAllLayers = -1;
    public const string kSpeedMultiplier = "speedMultiplier";
    public const string kCycleOffset = "cycleOffset";

    public Animator? _animator;
    public float _animationSpeed;
    public float _cycleOffset;
    public int _currentAnimationHash;
    public int _previousTriggerHash = -1;

    public Animator? animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void OnEnable()
    {
        if (EngineObject.IsAlive(_animator)) _animator!.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(_animator)) _animator!.Enabled = false;
    }

    private Animator? target(string operation)
    {
        if (EngineObject.IsAlive(_animator)) return _animator;
        Log.Warning($"[AnimatorComponent::{operation}] {GameObject} has no animator.");
        return null;
    }

    private void logIfInactive(Animator a)
    {
        if (!a.GameObject.ActiveInHierarchy) Log.Info($"GameObject[{a.GameObject}] activeInHierarchy == false");
    }

    public void playAnimation(string animationName) => playAnimation(Animator.StringToHash(animationName));

    public void playAnimation(int animationHash)
    {
        var a = target(nameof(playAnimation));
        if (a is null) return;
        a.Enabled = true;
        _currentAnimationHash = animationHash;
        a.Play(animationHash, 0);
    }

    public void playBlendingAnimation(string animationName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, float normalizedTransitionTime)
    {
        var a = target(nameof(playBlendingAnimation));
        if (a is null) return;
        _currentAnimationHash = Animator.StringToHash(animationName);
        a.Enabled = true;
        a.CrossFade(_currentAnimationHash, normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime);
    }

    public void pauseAnimation()
    {
        var a = target(nameof(pauseAnimation));
        if (a is not null) a.Enabled = false;
    }

    public void resumeAnimation()
    {
        var a = target(nameof(resumeAnimation));
        if (a is not null) a.Enabled = true;
    }

    /// <summary>Back to the start of the current state, then the animator is switched off: the object rests in that first frame.</summary>
    public void stopAnimation()
    {
        resetAnimation();
        var a = target(nameof(stopAnimation));
        if (a is not null) a.Enabled = false;
    }

    public void resetAnimation()
    {
        var a = served(nameof(resetAnimation));
        if (a is null) return;
        a.Enabled = true;
        a.Play(_currentAnimationHash, kAllLayers, 0f);
    }

    public void setTrigger(string triggerName) => setTrigger(Animator.StringToHash(triggerName));

    public void setTrigger(int triggerID)
    {
        var a = target(nameof(setTrigger));
        if (a is null) return;
        if (_previousTriggerHash != -1) a.ResetTrigger(_previousTriggerHash);
        _previousTriggerHash = triggerID;
        if (!a.GetBool(triggerID)) a.SetTrigger(triggerID);
    }

    public void setBool(string stateName, bool value) => target(nameof(setBool))?.SetBool(Animator.StringToHash(stateName), value);

    public void changeSpeedMultiplier(float value)
    {
        var a = served(nameof(changeSpeedMultiplier));
        if (a is null) return;
        _animationSpeed = value;
        a.SetFloat(kSpeedMultiplier, value);
    }

    public void changeOffset(float value)
    {
        var a = served(nameof(changeOffset));
        if (a is null) return;
        _cycleOffset = value;
        a.SetFloat(kCycleOffset, value);
    }

    public void changeParameter(string parameterName, float value) => served(nameof(changeParameter))?.SetFloat(parameterName, value);

    public void changeParameter(string parameterName, int value) => served(nameof(changeParameter))?.SetInteger(parameterName, value);

    public void changeParameter(string parameterName, bool value) => served(nameof(changeParameter))?.SetBool(parameterName, value);

    public void changeParameter(int parameterID, float value) => served(nameof(changeParameter))?.SetFloat(parameterID, value);

    /// <summary>The animator for an operation that works on an inactive object too, with the information line about it.</summary>
    private Animator? served(string operation)
    {
        var a = target(operation);
        if (a is not null) logIfInactive(a);
        return a;
    }
}
