namespace Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter (positions, scales, colours, alphas, rotations).</summary>
internal sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly TweenOps.IOps<T> _ops;
    private readonly T _endInput;
    private readonly Func<T>? _endAtStart;
    private readonly bool _hasFixedStart;
    private T _start, _end, _change;

    /// <summary>From the value the getter reads when the tween starts to <paramref name="end"/>.</summary>
    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endInput = end;
        _ops = ops;
    }

    /// <summary>From a fixed start value (value animations).</summary>
    internal Tweener(T start, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops) : base(duration)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _start = start;
        _hasFixedStart = true;
        _endInput = end;
        _ops = ops;
    }

    /// <summary>To an end computed when the tween starts (look-at rotations).</summary>
    internal Tweener(Func<T> getter, Action<T> setter, Func<T> endAtStart, float duration, TweenOps.IOps<T> ops) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endAtStart = endAtStart;
        _ops = ops;
    }

    internal override void Startup()
    {
        if (!_hasFixedStart) _start = _getter!();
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
        _setter(eased == 1f ? b : eased == 0f ? a : _ops.Lerp(a, b, eased));
    }

    internal override void ApplyRewind() => _setter(_start);
}
