/*
 * Plays tweens and callbacks placed at absolute times on a shared timeline. The building methods
 * adopt a tween, add an item and stretch _duration to cover it; they work only until playback or
 * the start delay begins. Startup then sorts the items and gathers their targets. ApplyCycle
 * converts loop time into timeline time and walks the items forward or, on odd yoyo loops,
 * backward, handing each nested tween its own local time.
 */
namespace Engine.Tweening;

/// <summary>The timeline behind a <see cref="Sequence"/> handle: its tweens and callbacks in order.</summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public double At;
        public int Order;
        public TweenCore? Tween;
        public Action? Callback;
        /// <summary>
        /// A callback takes no time, while a tween also occupies its delay: At 2, delay 0.5 and
        /// full duration 3 end at 5.5.
        /// </summary>
        public double End => Tween is null ? At : At + Tween._delay + Tween.FullDuration;
    }

    private readonly List<Item> _items = new();
    private int _nextOrder;
    /// <summary>
    /// Where Join places its tween. Append, AppendInterval and Prepend set it and Shift moves it
    /// along; Insert and the callback methods leave it alone.
    /// </summary>
    private double _lastAppendAt;
    private List<EngineObject>? _nestedTargets;

    internal void Begin()
    {
        Begin(0f);
        _ease = Ease.Linear;
    }

    internal override void Clear()
    {
        base.Clear();
        _nextOrder = 0;
        _lastAppendAt = 0;
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _items.Clear();
        _nestedTargets?.Clear();
    }

    internal override void RecycleNested()
    {
        // Needs _items still filled, so it has to run before DropReferences empties the list.
        // Tweens already back in a pool are skipped.
        foreach (var it in _items)
            if (it.Tween is { _pooled: false } t) t.Recycle();
    }

    internal override void ReturnToPool() => TweenPool<SequenceCore>.Return(this);

    // ---- building ----

    /// <summary>Adds the tween at the end of the timeline.</summary>
    internal void Append(TweenCore tween)
    {
        Adopt(tween);
        // Taken before AddTween stretches _duration. Appending 2 seconds to a 3 second timeline
        // records 3 and ends at 5, so a following Join starts at 3.
        _lastAppendAt = _duration;
        AddTween(_duration, tween);
    }

    /// <summary>Adds the tween at the start time of the tween or interval appended last.</summary>
    internal void Join(TweenCore tween)
    {
        Adopt(tween);
        AddTween(_lastAppendAt, tween);
    }

    /// <summary>Adds the tween at <paramref name="at"/> seconds into the timeline.</summary>
    internal void Insert(float at, TweenCore tween)
    {
        Adopt(tween);
        AddTween(Sanitize(at), tween);
    }

    /// <summary>Adds the tween at the start, moving everything else later by its length.</summary>
    internal void Prepend(TweenCore tween)
    {
        // Adopting comes first because it cuts endless loops to one, which the length measured for
        // the shift depends on.
        Adopt(tween);
        Shift(tween._delay + tween.FullDuration);
        // Reset after Shift, which would otherwise move it; a following Join then starts together
        // with the prepended tween.
        _lastAppendAt = 0;
        AddTween(0, tween);
    }

    /// <summary>Adds empty time at the end.</summary>
    internal void AppendInterval(float seconds)
    {
        EnsureBuilding();
        _lastAppendAt = _duration;
        _duration += Sanitize(seconds);
    }

    /// <summary>Adds empty time at the start.</summary>
    internal void PrependInterval(float seconds)
    {
        EnsureBuilding();
        Shift(Sanitize(seconds));
    }

    /// <summary>Runs the callback when the timeline reaches its current end.</summary>
    internal void AppendCallback(Action callback) => AddCallback(_duration, callback);

    /// <summary>Runs the callback when the timeline reaches <paramref name="at"/> seconds.</summary>
    internal void InsertCallback(float at, Action callback) => AddCallback(Sanitize(at), callback);

    /// <summary>Runs the callback at the very start of the timeline.</summary>
    internal void PrependCallback(Action callback) => AddCallback(0, callback);

    private void AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuilding();
        _items.Add(new Item { At = at, Order = _nextOrder++, Callback = callback });
        if (at > _duration) _duration = (float)at;
    }

    private void AddTween(double at, TweenCore tween)
    {
        var item = new Item { At = at, Order = _nextOrder++, Tween = tween };
        _items.Add(item);
        // The duration only grows here: a 1 second tween inserted at 1 leaves a 5 second timeline
        // at 5.
        if (item.End > _duration) _duration = (float)item.End;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            // Item is a struct, so the changed copy has to be written back.
            var it = _items[i];
            it.At += by;
            _items[i] = it;
        }
        _lastAppendAt += by;
        _duration += (float)by;
    }

    /// <summary>
    /// Takes ownership of a tween. The checks that throw come before the first change, so a
    /// rejected tween keeps its state.
    /// </summary>
    private void Adopt(TweenCore tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuilding();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        // Walking up the parents prevents cycles: if A contains B, adding A to B finds A among B's
        // parents.
        for (TweenCore? p = _parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, tween)) throw new ArgumentException("A sequence cannot contain a sequence it is part of", nameof(tween));
        if (tween._parent is not null) throw new ArgumentException($"{tween.Describe()} is already in a sequence", nameof(tween));
        if (!tween._alive) throw new ArgumentException($"{tween.Describe()} was killed and cannot join a sequence", nameof(tween));
        if (tween._started || tween._delayElapsed > 0) throw new ArgumentException($"{tween.Describe()} is already playing and cannot join a sequence", nameof(tween));
        if (tween._loops < 0)
        {
            Log.Warning($"[Sequence::Append] {tween.Describe()} loops forever; inside a sequence it plays once");
            tween._loops = 1;
        }
        Tweens.Detach(tween);
        tween._parent = this;
    }

    private void EnsureBuilding()
    {
        if (_started || _delayElapsed > 0) throw new InvalidOperationException("A sequence cannot change once it has started playing");
        if (!_alive) throw new InvalidOperationException("A killed sequence cannot change");
    }

    // ---- playing ----

    internal override bool AppliesEveryLoop => true;

    /// <summary>
    /// PlayForward stops at the first item that lies ahead, so it depends on this order. Order
    /// settles equal times because List.Sort is not stable.
    /// </summary>
    internal override void Startup()
    {
        // timeline order: by start time, then in the order they were added
        _items.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        foreach (var it in _items)
            if (it.Tween is not null) CollectTargets(it.Tween);
    }

    /// <summary>
    /// Descends into nested sequences, so the flat list holds targets from every depth and
    /// TargetGone needs no recursion.
    /// </summary>
    private void CollectTargets(TweenCore t)
    {
        if (t._target is EngineObject o) (_nestedTargets ??= new()).Add(o);
        if (t is SequenceCore s)
            foreach (var it in s._items)
                if (it.Tween is not null) CollectTargets(it.Tween);
    }

    internal override bool TargetGone()
    {
        if (base.TargetGone()) return true;
        if (_nestedTargets is { } list)
            foreach (var o in list)
                if (o.IsDestroyed) return true;
        return false;
    }

    internal override void ApplyCycle(int loop, double from, double to, bool includeFrom)
    {
        double d = _duration;
        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        double pf = Timeline(backward ? d - from : from);
        // On a backward loop time is mirrored: with a duration of 4, reaching 1 means timeline
        // position 3.
        double pt = Timeline(backward ? d - to : to);
        if (backward) PlayBackward(pt);
        else PlayForward(pf, pt, includeFrom);
    }

    // the sequence's own easing bends its timeline
    private double Timeline(double p)
    {
        if (_easeCurve is null && _ease == Ease.Linear) return p;
        double d = _duration;
        // An eased fraction of 0.25 on a 4 second timeline gives 1. A zero duration skips the
        // division.
        return d <= 0 ? p : EvaluateEase((float)(p / d)) * d;
    }

    private void PlayForward(double from, double to, bool includeFrom)
    {
        foreach (var it in _items)
        {
            if (it.At > to + Epsilon) break;
            if (it.Callback is not null)
            {
                // The start of the step is excluded unless includeFrom is set, so a callback at 1
                // fires in the step from 0 to 1 and not again in the step from 1 to 2.
                if (it.At > from + Epsilon || (includeFrom && it.At >= from - Epsilon))
                    if (!Fire(it.Callback, "callback")) return;
                continue;
            }
            var t = it.Tween!;
            if (t._complete) continue;
            t.GotoNested(to - it.At, backward: false);
            // Playing a nested tween can end this sequence, in which case the remaining items must
            // not be touched.
            if (!_alive) return;
        }
    }

    private void PlayBackward(double to)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            // Callbacks have no tween and are passed over, as are tweens that never started and so
            // have no start value to go back to.
            if (it.Tween is not { } t || !t._started) continue;
            t.GotoNested(to - it.At, backward: true);
            if (!_alive) return;
        }
    }

    internal override void OnLoopStart()
    {
        // A yoyo loop continues from where the previous one ended, so rewinding would make it
        // jump.
        if (_loopType != LoopType.Yoyo) ApplyRewind();
    }

    internal override void ApplyRewind()
    {
        // Last to first, so the earliest start value is written last: after moves from 0 to 5 and
        // 5 to 9 on one property, it goes to 5, then 0.
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween?.RewindNested();
    }

    /// <summary>
    /// Marks the whole tree below this sequence, recursing through nested ones; its own _alive is
    /// left to the caller.
    /// </summary>
    internal override void MarkNestedDead()
    {
        foreach (var it in _items)
            if (it.Tween is { } t)
            {
                t._alive = false;
                t.MarkNestedDead();
            }
    }
}
