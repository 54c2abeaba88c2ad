/*
 * Animates an orientation through a getter and setter pair. Startup reads the start rotation once
 * and fixes the effective mode; ApplyCycle then turns loop time into eased progress, and Apply
 * computes the rotation from those stored values. Startup must therefore run before Apply or
 * ApplyRewind.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A rotation given as Euler angles, in one of the <see cref="RotateMode"/>s. A relative Fast rotation
/// turns by the angles around the object's own axes (so 360 degrees is a full turn, not none).
/// </summary>
internal sealed class RotationTweener : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Vector3 _euler;
    private readonly RotateMode _mode;
    private Quaternion _start, _end;
    private Vector3 _startEuler, _endEuler;
    private RotateMode _effectiveMode;

    internal RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, RotateMode mode, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _euler = euler;
        _mode = mode;
    }

    internal override void Startup()
    {
        _start = _getter();
        _effectiveMode = _mode;
        // The "or" joins the two patterns, so _relative guards both modes: a relative 720 turns
        // twice.
        if (_relative && _mode is RotateMode.Fast or RotateMode.FastBeyond360) _effectiveMode = RotateMode.LocalAxisAdd;
        switch (_effectiveMode)
        {
            case RotateMode.Fast:
                _end = Quat.Euler(_euler);
                break;
            case RotateMode.FastBeyond360:
                _startEuler = Quat.ToEuler(_start);
                _endEuler = _euler;
                break;
        }
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom) =>
        Apply(EvaluateEase(LoopFraction(loop, to)));

    internal override void ApplyRewind() => _setter(_start);

    private void Apply(float t)
    {
        switch (_effectiveMode)
        {
            case RotateMode.Fast:
                // Easing yields exactly 1 at the end, so the tween lands on _end without
                // interpolation error.
                _setter(t == 1f ? _end : TweenOps.QuaternionOps.Instance.Lerp(_start, _end, t));
                break;
            case RotateMode.FastBeyond360:
                _setter(Quat.Euler(_startEuler + (_endEuler - _startEuler) * t));
                break;
            case RotateMode.WorldAxisAdd:
                // Scaling the angles before conversion makes 360 at t = 0.5 a half turn; the left
                // operand turns about world axes.
                _setter(Quaternion.Normalize(Quat.Euler(_euler * t) * _start));
                break;
            default:
                // On the right, the added rotation turns about the object's own axes.
                _setter(Quaternion.Normalize(_start * Quat.Euler(_euler * t)));
                break;
        }
    }
}
