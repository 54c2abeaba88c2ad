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
    private static readonly List<Tween> _tweens = new();
    private static int _activeCount;
    private static bool _needsCompaction;
    private static bool _registered;
    private static int _generation;

    /// <summary>The easing of tweens that do not choose one (taken when a tween is created). Out-quad unless the game picks another.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The easing that <see cref="Ease.Unset"/> stands for now: the default easing, out-quad when that is unset too.</summary>
    internal static Ease ResolvedDefaultEase => DefaultEase == Ease.Unset ? Ease.OutQuad : DefaultEase;

    /// <summary>Tweens, sequences and delayed calls alive now (playing, paused or waiting for their delay), not counting tweens inside sequences.</summary>
    public static int ActiveCount => _activeCount;

    // ---- creating ----

    /// <summary>Animates a float from the value the getter reads when the tween starts to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, TweenOps.FloatOps.Instance));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, TweenOps.Vector2Ops.Instance));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, TweenOps.Vector3Ops.Instance));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, TweenOps.ColorOps.Instance));

    /// <summary>Rotates along the shortest way to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new Tweener<Quaternion>(getter, setter, endValue, duration, TweenOps.QuaternionOps.Instance));

    /// <summary>A value animation: every update hands the current value (from <paramref name="from"/> to <paramref name="to"/>) to the callback.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new Tweener<float>(from, onUpdate, to, duration, TweenOps.FloatOps.Instance));

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Add(new Tweener<Vector3>(from, onUpdate, to, duration, TweenOps.Vector3Ops.Instance));

    public static Tween Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        Add(new Tweener<Color>(from, onUpdate, to, duration, TweenOps.ColorOps.Instance));

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds: of real time by default
    /// (unaffected by the time scale), of game time when <paramref name="ignoreTimeScale"/> is false. The callback
    /// is the tween's OnComplete: killing the call with completion runs it at once, killing it without does not.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new Tween(0f);
        t._delay = Tween.Sanitize(delay);
        t._ignoreTimeScale = ignoreTimeScale;
        t.OnComplete(callback);
        return Add(t);
    }

    /// <summary>An empty sequence to build with Append, Join, Insert and the like.</summary>
    public static Sequence Sequence() => Add(new Sequence());

    internal static T Add<T>(T tween) where T : Tween
    {
        EnsureRegistered();
        _tweens.Add(tween);
        _activeCount++;
        return tween;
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
        List<Tween>? matches = null;
        foreach (var t in _tweens)
            if (IsLiveRoot(t) && Matches(t, targetOrId)) (matches ??= new()).Add(t);
        if (matches is null) return 0;
        int killed = 0;
        foreach (var t in matches)
        {
            if (!t._alive) continue; // killed by an earlier one's callback
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween without completing it (OnKill still runs).</summary>
    public static int KillAll()
    {
        var all = _tweens.Where(IsLiveRoot).ToList();
        int killed = 0;
        foreach (var t in all)
        {
            if (!t._alive) continue;
            t.Kill();
            killed++;
        }
        return killed;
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
    public static List<Tween> TweensOf(object targetOrId) => _tweens.Where(t => IsLiveRoot(t) && Matches(t, targetOrId)).ToList();

    private static bool IsLiveRoot(Tween t) => t._alive && t._parent is null;

    private static bool Matches(Tween t, object targetOrId) =>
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
        if (_needsCompaction && generation == _generation)
        {
            _tweens.RemoveAll(static t => !t._alive || t._parent is not null);
            _needsCompaction = false;
        }
    }

    internal static void OnDied(Tween t)
    {
        _activeCount--;
        _needsCompaction = true;
    }

    /// <summary>A tween joins a sequence: it is no longer a tween of its own.</summary>
    internal static void Detach(Tween t)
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
        _tweens.Clear();
        _activeCount = 0;
        _needsCompaction = false;
        _generation++;
        DefaultEase = Ease.OutQuad;
    }
}
