namespace Engine.Tweening;

/// <summary>
/// A tween of one value (positions, scales, colours, alphas, rotations), read and written either through a
/// getter and a setter the caller gives, or through static accessors of a state object (the engine's own
/// tweens of transforms and fadeables: nothing captured, so nothing allocated when they start).
/// </summary>
internal sealed class Tweener<T> : TweenCore where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _state;
    private Func<object, T>? _stateGetter;
    private Action<object, T>? _stateSetter;
    private TweenOps.IOps<T> _ops = null!;
    private T _endInput;
    private Func<T>? _endAtStart;
    private bool _hasFixedStart;
    private T _start, _end, _change;

    /// <summary>From the value the getter reads when the tween starts to <paramref name="end"/>.</summary>
    internal void Begin(Func<T> getter, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops)
    {
        Begin(duration);
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _ops = ops;
    }

    /// <summary>From a fixed start value (value animations).</summary>
    internal void BeginFrom(T start, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops)
    {
        Begin(duration);
        _setter = setter;
        _start = start;
        _hasFixedStart = true;
        _endInput = end;
        _ops = ops;
    }

    /// <summary>To an end computed when the tween starts (look-at rotations).</summary>
    internal void Begin(Func<T> getter, Action<T> setter, Func<T> endAtStart, float duration, TweenOps.IOps<T> ops)
    {
        Begin(duration);
        _getter = getter;
        _setter = setter;
        _endAtStart = endAtStart;
        _ops = ops;
    }

    /// <summary>The value of <paramref name="state"/> that the static accessors read and write.</summary>
    internal void Begin(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, TweenOps.IOps<T> ops)
    {
        Begin(duration);
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _endInput = end;
        _ops = ops;
    }

    internal override void Clear()
    {
        base.Clear();
        _hasFixedStart = false;
        _endInput = _start = _end = _change = default;
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _getter = null;
        _setter = null;
        _state = null;
        _stateGetter = null;
        _stateSetter = null;
        _endAtStart = null;
    }

    internal override void ReturnToPool() => TweenPool<Tweener<T>>.Return(this);

    private T Read() => _stateGetter is not null ? _stateGetter(_state!) : _getter!();

    private void Write(T value)
    {
        if (_stateSetter is not null) _stateSetter(_state!, value);
        else _setter!(value);
    }

    internal override void Startup()
    {
        if (!_hasFixedStart) _start = Read();
        var end = _endAtStart is not null ? _endAtStart() : _endInput;
        _end = _relative ? _ops.Add(_start, end) : end;
        _change = _ops.Sub(_end, _start);
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom)
    {
        float eased = EvaluateEase(LoopFraction(loop, to));
        T a = _start, b = _end;
        if (_loopType == LoopType.Incremental && loop > 0 && _ops.Increments)
        {
            var offset = _ops.Scale(_change, loop);
            a = _ops.Add(a, offset);
            b = _ops.Add(b, offset);
        }
        // the ends exactly, not a + (b - a) * 1 with its rounding
        Write(eased == 1f ? b : eased == 0f ? a : _ops.Lerp(a, b, eased));
    }

    internal override void ApplyRewind() => Write(_start);
}
