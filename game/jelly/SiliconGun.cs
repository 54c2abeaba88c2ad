using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The silicone gun's dressing of its tool: while the tool presses, the gun shakes and the phone buzzes in
/// a steady rhythm, and its moving parts (plunger, cartridge fill) show the ammo left by sliding between
/// their full and empty poses. It only watches the tool: its state, its ammo and its state changes.
/// </summary>
public class SiliconGun : Behaviour
{
    /// <summary>
    /// One round of the shake, looped for as long as the press. (A single shake of 1000 s would look the
    /// same, but its path is drawn when it starts: 1000 × vibrato random turns and a third of a megabyte
    /// for every press.)
    /// </summary>
    public const float ShakeDuration = 1f;
    public const float ShakeRandomness = 90f;

    public Manipulator _manipulator = null!;
    public List<SiliconGunAnimatePart> _animateParts = new();
    /// <summary>The part that shakes while pressing.</summary>
    public Transform? _shakeTransform;
    public float _shakeStrengthPosition;
    public int _shakeVibratePosition;
    public float _shakeStrengthRotation;
    public int _shakeVibrateRotation;
    public ToolHaptic _haptic = new();

    private Tween? _shakeTween;
    private Tween? _shakeTween2;
    // the shaking part's pose when the shaking began: a stopped shake puts it back, so presses do not make it drift
    private Vector3 _shakeRestPosition;
    private Quaternion _shakeRestRotation;

    /// <summary>Whether the gun is shaking now.</summary>
    public bool isShaking => _shakeTween is { IsActive: true } || _shakeTween2 is { IsActive: true };

    protected override void Start()
    {
        foreach (var part in _animateParts) part.init();
        _manipulator.onStateChage += onStateChange;
    }

    protected override void OnDestroy()
    {
        if (_manipulator != null) _manipulator.onStateChage -= onStateChange;
        stopShakes();
    }

    protected override void Update()
    {
        var state = _manipulator.state;
        if (state == ManipulatorState.IDLE) return;
        float remaining = Mathf.Clamp01(_manipulator.currentAmmo / _manipulator.maxAmmo);
        foreach (var part in _animateParts) part.update(remaining);
        if (state == ManipulatorState.MANIPULATING) _haptic.update();
    }

    public void onStateChange(ManipulatorState newState)
    {
        if (newState == ManipulatorState.MANIPULATING)
        {
            if (_shakeTransform != null)
            {
                if (_shakeTween is null && _shakeTween2 is null)
                {
                    _shakeRestPosition = _shakeTransform.LocalPosition;
                    _shakeRestRotation = _shakeTransform.LocalRotation;
                }
                stopShake(ref _shakeTween);
                // without fading: a 1000 s shake's fade-out is not seen during a press
                _shakeTween = _shakeTransform.DOShakePosition(ShakeDuration, _shakeStrengthPosition, _shakeVibratePosition, ShakeRandomness, snapping: false, fadeOut: false).SetLoops(-1);
                stopShake(ref _shakeTween2);
                _shakeTween2 = _shakeTransform.DOShakeRotation(ShakeDuration, _shakeStrengthRotation, _shakeVibrateRotation, ShakeRandomness, fadeOut: false).SetLoops(-1);
            }
            _haptic.feedback(true);
        }
        else stopShakes();
    }

    private void stopShakes()
    {
        bool wasShaking = _shakeTween is not null || _shakeTween2 is not null;
        stopShake(ref _shakeTween);
        stopShake(ref _shakeTween2);
        if (wasShaking && _shakeTransform != null)
        {
            _shakeTransform.LocalPosition = _shakeRestPosition;
            _shakeTransform.LocalRotation = _shakeRestRotation;
        }
    }

    private static void stopShake(ref Tween? tween)
    {
        tween?.Kill();
        tween = null;
    }
}
