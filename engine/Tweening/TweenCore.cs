namespace Engine.Tweening;

/// <summary>
/// The state of one tween, delayed call or sequence, behind the <see cref="Tween"/> handles given out for it.
/// Cores are recycled: when a dead one leaves the list of playing tweens it is cleared, its version moves on
/// (so the handles of its old life no longer reach it) and it waits in its pool for the next tween of its kind.
/// </summary>
internal class TweenCore
{
    /// <summary>Seconds of slack in delay and duration comparisons, so 3 frames of 1/60 s reach 0.05 s.</summary>
    internal const double Epsilon = 1e-5;

    // settings
    internal float _delay;
    internal float _duration;
    internal Ease _ease;
    internal Curve? _easeCurve;
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal bool _ignoreTimeScale;
    internal object? _target;
    internal object? _id;
    internal bool _relative;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    // state
    internal bool _alive = true;
    internal bool _paused;
    internal bool _started;
    internal bool _complete;
    internal bool _delayDone;
    internal double _delayElapsed;
    internal double _position; // seconds played since the delay ended, loops included
    internal int _loop; // index of the loop being played
    internal double _local; // seconds into the current loop
    internal bool _loopFresh = true; // nothing of the current loop was played yet
    internal SequenceCore? _parent;

    /// <summary>Moves on each time the core is recycled; a handle holds the version it was given.</summary>
    internal int _version;
    /// <summary>True while the core waits in its pool.</summary>
    internal bool _pooled;

    /// <summary>Ready for a new life: <paramref name="duration"/> seconds, the default easing, no settings.</summary>
    internal void Begin(float duration)
    {
        _duration = Sanitize(duration);
        _ease = Tweens.ResolvedDefaultEase;
    }

    /// <summary>Forgets everything of the life that ended (callbacks, target, settings, state).</summary>
    internal virtual void Clear()
    {
        DropReferences();
        _delay = 0f;
        _duration = 0f;
        _ease = Ease.Unset;
        _easeCurve = null;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ignoreTimeScale = false;
        _relative = false;
        _alive = true;
        _paused = false;
        _started = false;
        _complete = false;
        _delayDone = false;
        _delayElapsed = 0;
        _position = 0;
        _loop = 0;
        _local = 0;
        _loopFresh = true;
    }

    /// <summary>
    /// Lets go of every object the dead tween holds (callbacks, target, id, what it animates), so a core in
    /// its pool keeps nothing alive; the figures a kept handle reads (complete, elapsed, loops) stay.
    /// </summary>
    internal virtual void DropReferences()
    {
        _easeCurve = null;
        _target = null;
        _id = null;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _parent = null;
    }

    /// <summary>
    /// Ends the core's life for good: what it holds (a sequence's tweens) goes first, then it lets go of its
    /// references and goes back to its pool. When it is taken again it is cleared and its version moves on,
    /// so no handle of this life reaches it any more.
    /// </summary>
    internal void Recycle()
    {
        RecycleNested();
        DropReferences();
        ReturnToPool();
    }

    internal virtual void RecycleNested() { }

    /// <summary>Puts the cleared core back into the pool of its kind.</summary>
    internal virtual void ReturnToPool() => TweenPool<TweenCore>.Return(this);

    /// <summary>False once the tween was killed (it completed, was killed, or its target was destroyed).</summary>
    internal bool IsActive => _alive && (_parent is null || _parent.IsActive);

    /// <summary>Active and not paused (also while it waits for its delay).</summary>
    internal bool IsPlaying => _parent is null ? _alive && !_paused : _alive && _parent.IsPlaying;

    /// <summary>True once the tween reached its end (by playing there or through <see cref="Complete"/>).</summary>
    internal bool IsComplete => _complete;

    /// <summary>Seconds played since its delay ended, all loops included.</summary>
    internal float Elapsed => (float)_position;

    /// <summary>Seconds of one loop (of a sequence: the length of its timeline), without the delay.</summary>
    internal float Duration => _duration;

    /// <summary>Seconds of all loops, without the delay; infinity for endless loops.</summary>
    internal float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    internal float Delay => _delay;

    /// <summary>The number of loops (-1 for endless).</summary>
    internal int Loops => _loops;

    internal int CompletedLoops => _complete ? Math.Max(_loops, 0) : _loop;

    /// <summary>The object the tween animates (its transform for transform tweens), used by <see cref="Tweens.Kill"/>.</summary>
    internal object? Target => _target;

    internal object? Id => _id;

    // ---- settings ----

    internal TweenCore SetEase(Ease ease)
    {
        _ease = ease == Ease.Unset ? Tweens.ResolvedDefaultEase : ease;
        _easeCurve = null;
        return this;
    }

    /// <summary>Eases by a designer's curve: its time span is the tween's progress, its value the eased progress.</summary>
    internal TweenCore SetEase(Curve curve)
    {
        _easeCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (the first loop only).</summary>
    internal TweenCore SetDelay(float delay)
    {
        _delay = Sanitize(delay);
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (-1: forever).</summary>
    internal TweenCore SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        _loopType = type;
        if (_parent is not null && _loops < 0) _loops = 1;
        return this;
    }

    /// <summary>True: advance by real time, unaffected by <see cref="Time.TimeScale"/>; false: by game time.</summary>
    internal TweenCore SetUpdate(bool ignoreTimeScale)
    {
        _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    internal TweenCore SetTarget(object? target)
    {
        _target = target;
        return this;
    }

    /// <summary>An id to find the tween by: <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> match targets and ids.</summary>
    internal TweenCore SetId(object? id)
    {
        _id = id;
        return this;
    }

    /// <summary>The end value is taken as a change from the start value (start + end).</summary>
    internal TweenCore SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    internal TweenCore OnStart(Action callback)
    {
        _onStart = callback;
        return this;
    }

    internal TweenCore OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    internal TweenCore OnStepComplete(Action callback)
    {
        _onStepComplete = callback;
        return this;
    }

    internal TweenCore OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    internal TweenCore OnKill(Action callback)
    {
        _onKill = callback;
        return this;
    }

    // ---- controls ----

    internal TweenCore Pause()
    {
        if (!IsRootControl(nameof(Pause))) return this;
        _paused = true;
        return this;
    }

    internal TweenCore Play()
    {
        if (!IsRootControl(nameof(Play))) return this;
        _paused = false;
        return this;
    }

    /// <summary>
    /// Kills the tween. With <paramref name="complete"/> it first jumps to its end value and runs OnComplete
    /// (an endless loop ends its current loop). Does nothing on a tween that is no longer active.
    /// </summary>
    internal void Kill(bool complete = false)
    {
        if (!IsRootControl(nameof(Kill)) || !_alive) return;
        if (complete && !_complete && !TargetGone())
        {
            try
            {
                CompleteNow();
            }
            catch (Exception e)
            {
                Fail(e, "Complete");
                return;
            }
        }
        Die(runOnKill: true);
    }

    /// <summary>Jumps to the end value, runs OnComplete and kills the tween (same as Kill(true)).</summary>
    internal void Complete() => Kill(complete: true);

    public override string ToString() => Describe();

    // ---- what subclasses animate ----

    /// <summary>Reads start values and prepares the animation; runs once, when the tween starts.</summary>
    internal virtual void Startup() { }

    /// <summary>Applies loop <paramref name="loop"/> at <paramref name="to"/> seconds into it, coming from <paramref name="from"/>.</summary>
    internal virtual void ApplyCycle(int loop, double from, double to, bool includeFrom) { }

    /// <summary>Puts the animated value back to its start (a restarting sequence rewinds what it played).</summary>
    internal virtual void ApplyRewind() { }

    /// <summary>True when every loop must be applied even if a frame jumps over several (sequences: callbacks).</summary>
    internal virtual bool AppliesEveryLoop => false;

    /// <summary>Called when a new loop begins after the previous one was applied to its end.</summary>
    internal virtual void OnLoopStart() { }

    /// <summary>True when the target, or a target inside a sequence, is a destroyed engine object.</summary>
    internal virtual bool TargetGone() => _target is EngineObject o && o.IsDestroyed;

    internal float EvaluateEase(float t) => _easeCurve is not null ? Easing.Evaluate(_easeCurve, t) : Easing.Evaluate(_ease, t);

    /// <summary>Progress of the loop in [0, 1] at <paramref name="local"/> seconds, mirrored on backward yoyo loops.</summary>
    internal float LoopFraction(int loop, double local)
    {
        float f = _duration > 0f ? (float)(local / _duration) : 1f;
        if (f > 1f) f = 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        return f;
    }

    // ---- the clock ----

    /// <summary>One frame of a root tween: the delay, then the timeline. Errors kill this tween only.</summary>
    internal void Tick(float dt)
    {
        try
        {
            if (TargetGone())
            {
                Die(runOnKill: true);
                return;
            }
            if (_paused) return;
            double t = dt;
            if (!_delayDone)
            {
                _delayElapsed += dt;
                if (_delayElapsed + Epsilon < _delay) return;
                _delayDone = true;
                t = Math.Max(0.0, _delayElapsed - _delay);
            }
            Goto(_position + t);
        }
        catch (Exception e)
        {
            Fail(e, "Update");
        }
    }

    /// <summary>
    /// Plays to <paramref name="time"/> seconds after the delay (loops included): applies the value and runs
    /// the callbacks passed on the way. Going backward (inside a yoyo sequence) only applies the value.
    /// </summary>
    internal void Goto(double time)
    {
        if (!_alive) return;
        if (!_started)
        {
            _started = true;
            Startup();
            if (!Fire(_onStart, "OnStart")) return;
        }

        double d = _duration;
        bool endless = _loops < 0;
        if (time < 0) time = 0;

        if (d <= Epsilon)
        {
            GotoInstant(endless);
            return;
        }

        bool finishing = !endless && time >= d * _loops - Epsilon;
        int targetLoop;
        double targetLocal;
        if (finishing)
        {
            time = d * _loops;
            targetLoop = _loops - 1;
            targetLocal = d;
        }
        else
        {
            targetLoop = (int)Math.Min(int.MaxValue - 1, Math.Floor((time + Epsilon) / d));
            targetLocal = Math.Max(0.0, time - targetLoop * d);
            if (targetLocal < Epsilon) targetLocal = 0;
        }

        if (time < _position - 1e-9)
        {
            // backward: a yoyo sequence plays its content in reverse; values only, no callbacks
            _loop = targetLoop;
            _local = targetLocal;
            _position = time;
            _complete = false;
            _loopFresh = targetLocal <= 0;
            ApplyCycle(targetLoop, targetLocal, targetLocal, false);
            Fire(_onUpdate, "OnUpdate");
            return;
        }

        int steps = 0;
        if (_loop < targetLoop)
        {
            if (AppliesEveryLoop)
            {
                // a sequence ends each loop (its step callback included) before the next one begins
                while (_loop < targetLoop)
                {
                    ApplyCycle(_loop, _local, d, _loopFresh);
                    if (!_alive || !Fire(_onStepComplete, "OnStepComplete")) return;
                    _loop++;
                    _local = 0;
                    _loopFresh = true;
                    OnLoopStart();
                    if (!_alive) return;
                }
            }
            else
            {
                steps = targetLoop - _loop;
                _loop = targetLoop;
                _local = 0;
                _loopFresh = true;
            }
        }

        ApplyCycle(_loop, _local, targetLocal, _loopFresh);
        if (!_alive) return;
        _loopFresh = false;
        _local = targetLocal;
        _position = time;
        if (!Fire(_onUpdate, "OnUpdate")) return;
        if (finishing) steps++;
        for (int i = 0; i < steps; i++)
            if (!Fire(_onStepComplete, "OnStepComplete")) return;
        if (finishing) Finish();
    }

    // a tween without duration reaches the end of every loop at once (an endless one ends one loop per frame)
    private void GotoInstant(bool endless)
    {
        int loops = endless ? 1 : Math.Max(1, _loops) - _loop;
        for (int i = 0; i < loops; i++)
        {
            ApplyCycle(_loop, 0, _duration, true);
            if (!_alive) return;
            if (i == loops - 1 && !Fire(_onUpdate, "OnUpdate")) return;
            if (!endless && i < loops - 1)
            {
                _loop++;
                OnLoopStart();
            }
        }
        for (int i = 0; i < loops; i++)
            if (!Fire(_onStepComplete, "OnStepComplete")) return;
        if (endless)
        {
            _loop++;
            _loopFresh = true;
            OnLoopStart();
            return;
        }
        Finish();
    }

    private void Finish()
    {
        _complete = true;
        if (!Fire(_onComplete, "OnComplete")) return;
        if (_parent is null) Die(runOnKill: true);
    }

    /// <summary>Jumps to the end: of the last loop, or of the current one for endless loops.</summary>
    internal void CompleteNow()
    {
        _delayDone = true;
        if (_loops >= 0)
        {
            Goto(double.PositiveInfinity);
            return;
        }
        if (!_started) Goto(0);
        if (!_alive) return;
        ApplyCycle(_loop, _local, _duration, _loopFresh);
        if (!_alive) return;
        _local = _duration;
        _loopFresh = false;
        if (!Fire(_onUpdate, "OnUpdate") || !Fire(_onStepComplete, "OnStepComplete")) return;
        Finish();
    }

    /// <summary>Inside a sequence: plays to <paramref name="local"/> seconds after the tween's place on the timeline.</summary>
    internal void GotoNested(double local, bool backward)
    {
        double t = local - _delay;
        if (t < -Epsilon)
        {
            if (_started && _position > 0) Goto(0);
            return;
        }
        double full = _loops < 0 ? _duration : _duration * _loops;
        t = Math.Min(Math.Max(t, 0), full);
        if (backward && t >= _position - 1e-9) return; // not reached yet on the way back
        Goto(t);
    }

    /// <summary>Inside a restarting sequence: back to the start, ready to play again.</summary>
    internal void RewindNested()
    {
        if (!_started) return;
        _position = 0;
        _loop = 0;
        _local = 0;
        _loopFresh = true;
        _complete = false;
        ApplyRewind();
    }

    // ---- ending ----

    /// <summary>Marks the tween dead (and what it holds), then runs OnKill once.</summary>
    internal void Die(bool runOnKill)
    {
        if (!_alive) return;
        _alive = false;
        MarkNestedDead();
        if (_parent is null) Tweens.OnDied(this);
        if (runOnKill && _onKill is { } k)
        {
            try
            {
                k();
            }
            catch (Exception e)
            {
                Log.Error($"[Tweens::Update] OnKill of {Describe()} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    internal virtual void MarkNestedDead() { }

    /// <summary>Runs a callback; when it throws, logs the error, kills the tween and returns false.</summary>
    internal bool Fire(Action? callback, string name)
    {
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"[Tweens::Update] {name} of {Describe()} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Root.Die(runOnKill: true);
                return false;
            }
        }
        return _alive && (_parent is null || Root._alive);
    }

    private void Fail(Exception e, string where)
    {
        Log.Error($"[Tweens::{where}] {Describe()} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Root.Die(runOnKill: true);
    }

    internal TweenCore Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    private bool IsRootControl(string what)
    {
        if (_parent is null) return true;
        Log.Warning($"[Tween::{what}] {Describe()} is inside a sequence; control the sequence instead");
        return false;
    }

    internal string Describe()
    {
        string kind = GetType().Name switch
        {
            nameof(SequenceCore) => "sequence",
            nameof(TweenCore) => "delayed call",
            _ => "tween",
        };
        if (_target is not null) return $"{kind} of {DescribeObject(_target)}";
        if (_id is not null) return $"{kind} '{_id}'";
        return kind;
    }

    private static string DescribeObject(object o) => o is EngineObject e ? (e.IsDestroyed ? $"{e.Name} (destroyed)" : e.Name) : o.ToString() ?? o.GetType().Name;

    internal static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
}
