/*
 * Turns a rotation held by a state object, read and written through accessors that receive that
 * object. Begin stores the request, Startup captures the start rotation and settles the mode to
 * use, and ApplyCycle hands an eased fraction to Apply. Apply computes from the captured start
 * instead of the previous frame's result, so errors don't build up. Startup therefore has to run
 * before ApplyCycle or ApplyRewind.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A rotation given as Euler angles, in one of the <see cref="RotateMode"/>s. A relative Fast rotation
/// turns by the angles around the object's own axes (so 360 degrees is a full turn, not none).
/// </summary>
internal sealed class RotationTweener : TweenCore
{
    private object _state = null!;
    private Func<object, Quaternion> _getter = null!;
    private Action<object, Quaternion> _setter = null!;
    private Vector3 _euler;
    private RotateMode _mode;
    private Quaternion _start, _end;
    private Vector3 _startEuler, _endEuler;
    private RotateMode _effectiveMode;

    /// <summary>The rotation of <paramref name="state"/> that the static accessors read and write.</summary>
    internal void Begin(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Vector3 euler, RotateMode mode, float duration)
    {
        Begin(duration);
        _state = state;
        _getter = getter;
        _setter = setter;
        _euler = euler;
        _mode = mode;
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _state = null!;
        _getter = null!;
        _setter = null!;
    }

    internal override void Clear()
    {
        base.Clear();
        _start = _end = default;
        _startEuler = _endEuler = default;
    }

    internal override void ReturnToPool() => TweenPool<RotationTweener>.Return(this);

    private void Set(Quaternion q) => _setter(_state, q);

    internal override void Startup()
    {
        _start = _getter(_state);
        _effectiveMode = _mode;
        // The "or" belongs to the pattern, so _relative guards both modes. _mode itself stays as
        // requested.
        if (_relative && _mode is RotateMode.Fast or RotateMode.FastBeyond360) _effectiveMode = RotateMode.LocalAxisAdd;
        switch (_effectiveMode)
        {
            case RotateMode.Fast:
                _end = Quat.Euler(_euler);
                break;
            case RotateMode.FastBeyond360:
                // Start and end stay plain angles here: from 0 to 720, half way gives 360, a turn
                // that a quaternion blend would lose.
                _startEuler = Quat.ToEuler(_start);
                _endEuler = _euler;
                break;
        }
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom) =>
        Apply(EvaluateEase(LoopFraction(loop, to)));

    internal override void ApplyRewind() => Set(_start);

    private void Apply(float t)
    {
        switch (_effectiveMode)
        {
            case RotateMode.Fast:
                // At exactly 1 the stored end is written, so no interpolation rounding remains.
                Set(t == 1f ? _end : TweenOps.QuaternionOps.Instance.Lerp(_start, _end, t));
                break;
            case RotateMode.FastBeyond360:
                Set(Quat.Euler(_startEuler + (_endEuler - _startEuler) * t));
                break;
            case RotateMode.WorldAxisAdd:
                // The angles are scaled before conversion, so 360 at half way is a 180 degree
                // turn. The left factor applies after _start; the default case swaps the factors
                // to turn about the object's own axes.
                Set(Quaternion.Normalize(Quat.Euler(_euler * t) * _start));
                break;
            default:
                Set(Quaternion.Normalize(_start * Quat.Euler(_euler * t)));
                break;
        }
    }
}
