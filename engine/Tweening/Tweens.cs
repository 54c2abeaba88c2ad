using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The tween facility: creates tweens, delayed calls and sequences, and finds or kills them by target or id.
///
/// Timing: every tween advances once per frame, in the frame's tween phase (after Update and coroutines),
/// by <see cref="Time.DeltaTime"/> or, for real-time tweens, <see cref="Time.UnscaledDeltaTime"/>. A tween
/// created during a frame's Update already takes part in that frame's tween phase; one created inside a tween
/// callback waits for the next frame. Nothing runs at creation, so a delayed call with no delay runs at the
/// next tween tick. Tweens of one frame run in creation order. <see cref="World.Reset"/> drops every tween
/// without running any callback.
/// </summary>
public static class Tweens
{
    private static readonly List<TweenCore> _tweens = new();
    // the tweens one Kill matches, gathered before any is killed (a killed one's callbacks may kill more)
    private static readonly List<TweenCore> _matches = new();
    private static int _activeCount;
    private static bool _needsCompaction;
    private static bool _registered;
    private static int _generation;
    private static bool _ticking;

    /// <summary>The easing of tweens that do not choose one (taken when a tween is created). Out-quad unless the game picks another.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The easing that <see cref="Ease.Unset"/> stands for now: the default easing, out-quad when that is unset too.</summary>
    internal static Ease ResolvedDefaultEase => DefaultEase == Ease.Unset ? Ease.OutQuad : DefaultEase;

    /// <summary>Tweens, sequences and delayed calls alive now (playing, paused or waiting for their delay), not counting tweens inside sequences.</summary>
    public static int ActiveCount => _activeCount;

    // ---- creating ----

    /// <summary>Animates a float from the value the getter reads when the tween starts to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(getter, setter, endValue, duration, TweenOps.FloatOps.Instance);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(getter, setter, endValue, duration, TweenOps.Vector2Ops.Instance);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(getter, setter, endValue, duration, TweenOps.Vector3Ops.Instance);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(getter, setter, endValue, duration, TweenOps.ColorOps.Instance);

    /// <summary>Rotates along the shortest way to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(getter, setter, endValue, duration, TweenOps.QuaternionOps.Instance);

    /// <summary>A value animation: every update hands the current value (from <paramref name="from"/> to <paramref name="to"/>) to the callback.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        AddValue(from, onUpdate, to, duration, TweenOps.FloatOps.Instance);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        AddValue(from, onUpdate, to, duration, TweenOps.Vector3Ops.Instance);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        AddValue(from, onUpdate, to, duration, TweenOps.ColorOps.Instance);

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds: of real time by default
    /// (unaffected by the time scale), of game time when <paramref name="ignoreTimeScale"/> is false. The callback
    /// is the tween's OnComplete: killing the call with completion runs it at once, killing it without does not.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = TweenPool<TweenCore>.Take();
        t.Begin(0f);
        t._delay = TweenCore.Sanitize(delay);
        t._ignoreTimeScale = ignoreTimeScale;
        t.OnComplete(callback);
        return Add(t);
    }

    /// <summary>An empty sequence to build with Append, Join, Insert and the like.</summary>
    public static Sequence Sequence()
    {
        var s = TweenPool<SequenceCore>.Take();
        s.Begin();
        Add(s);
        return new Sequence(s);
    }

    internal static Tween Add(TweenCore tween)
    {
        EnsureRegistered();
        _tweens.Add(tween);
        _activeCount++;
        return new Tween(tween);
    }

    // value tweens through a getter and a setter, from pooled cores
    private static Tween Add<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<Tweener<T>>.Take();
        t.Begin(getter, setter, end, duration, ops);
        return Add(t);
    }

    private static Tween AddValue<T>(T start, Action<T> setter, T end, float duration, TweenOps.IOps<T> ops) where T : struct
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<Tweener<T>>.Take();
        t.BeginFrom(start, setter, end, duration, ops);
        return Add(t);
    }

    /// <summary>
    /// A value tween of <paramref name="state"/> read and written by static accessors, so starting it captures
    /// nothing: the engine's own tweens of transforms and fadeables go this way.
    /// </summary>
    internal static Tween To<T>(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration, TweenOps.IOps<T> ops) where T : struct
    {
        var t = TweenPool<Tweener<T>>.Take();
        t.Begin(state, getter, setter, end, duration, ops);
        return Add(t);
    }

    // ---- finding and killing ----

    /// <summary>
    /// Kills every tween whose target or id is <paramref name="targetOrId"/> (tweens inside sequences are
    /// the sequence's). With <paramref name="complete"/> each first jumps to its end and runs OnComplete.
    /// Returns how many were killed.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId is null || _activeCount == 0) return 0;
        // a kill from inside a killed tween's callback gathers its own matches after these
        int from = _matches.Count;
        foreach (var t in _tweens)
            if (IsLiveRoot(t) && Matches(t, targetOrId)) _matches.Add(t);
        return KillGathered(from, complete);
    }

    // kills the tweens gathered from index from on, then forgets them
    private static int KillGathered(int from, bool complete)
    {
        int to = _matches.Count;
        int killed = 0;
        try
        {
            for (int i = from; i < to; i++)
            {
                var t = _matches[i];
                if (!t._alive) continue; // killed by an earlier one's callback
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _matches.RemoveRange(from, _matches.Count - from);
        }
        return killed;
    }

    /// <summary>Kills every tween without completing it (OnKill still runs).</summary>
    public static int KillAll()
    {
        int from = _matches.Count;
        foreach (var t in _tweens)
            if (IsLiveRoot(t)) _matches.Add(t);
        return KillGathered(from, complete: false);
    }

    /// <summary>True when a live tween has this target or id.</summary>
    public static bool IsTweening(object targetOrId)
    {
        if (targetOrId is null) return false;
        foreach (var t in _tweens)
            if (IsLiveRoot(t) && Matches(t, targetOrId)) return true;
        return false;
    }

    /// <summary>The live tweens with this target or id, in creation order.</summary>
    public static List<Tween> TweensOf(object targetOrId)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (IsLiveRoot(t) && Matches(t, targetOrId)) list.Add(new Tween(t));
        return list;
    }

    private static bool IsLiveRoot(TweenCore t) => t._alive && t._parent is null;

    private static bool Matches(TweenCore t, object targetOrId) =>
        ReferenceEquals(t._target, targetOrId) || (t._id is not null && t._id.Equals(targetOrId));

    // ---- the frame ----

    private static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        World.AddSystem(FramePhase.Tweens, Tick);
    }

    /// <summary>One frame of every tween, in creation order.</summary>
    private static void Tick()
    {
        _ticking = true;
        try
        {
            TickAll();
        }
        finally
        {
            _ticking = false;
        }
    }

    private static void TickAll()
    {
        float dt = Time.DeltaTime;
        float udt = Time.UnscaledDeltaTime;
        int generation = _generation;
        int n = _tweens.Count; // tweens created by callbacks of this frame start next frame
        for (int i = 0; i < n; i++)
        {
            if (generation != _generation || i >= _tweens.Count) return; // the world was reset by a callback
            var t = _tweens[i];
            if (!t._alive || t._parent is not null) continue;
            t.Tick(t._ignoreTimeScale ? udt : dt);
        }
        if (_needsCompaction && generation == _generation) Compact();
    }

    /// <summary>Drops the dead tweens and those that joined a sequence; the dead go back to their pools.</summary>
    private static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t._pooled || t._parent is not null) continue; // a sequence's, recycled with it (maybe already)
            if (!t._alive)
            {
                t.Recycle();
                continue;
            }
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _needsCompaction = false;
    }

    internal static void OnDied(TweenCore t)
    {
        _activeCount--;
        _needsCompaction = true;
    }

    /// <summary>A tween joins a sequence: it is no longer a tween of its own.</summary>
    internal static void Detach(TweenCore t)
    {
        if (t._parent is not null || !t._alive) return;
        _activeCount--;
        _needsCompaction = true;
    }

    /// <summary>Kills every tween and puts the default ease back; called by World.Reset, registered or not.</summary>
    internal static void Clear()
    {
        foreach (var t in _tweens)
        {
            t._alive = false;
            t.MarkNestedDead();
        }
        // no handle of a tween before the reset reaches what is reused after it; a reset from a tween's
        // callback leaves the old tweens to the collector, as the one calling back is still running
        if (!_ticking)
            foreach (var t in _tweens)
                if (!t._pooled && t._parent is null) t.Recycle();
        _tweens.Clear();
        _activeCount = 0;
        _needsCompaction = false;
        _generation++;
        DefaultEase = Ease.OutQuad;
    }
}
