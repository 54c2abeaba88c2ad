namespace Engine.Tweening;

/// <summary>
/// A running animation (or delayed call) and the handle to control it. Settings are chained:
/// <c>transform.DOMove(p, 1f).SetEase(Ease.InQuad).SetDelay(0.5f).OnComplete(Done)</c>.
///
/// Life of a tween: it is created idle and advances once per frame in the frame's tween phase by game time
/// (or real time after <see cref="SetUpdate"/>(true)); nothing runs at creation. When its delay has passed it
/// starts: the start value is read, OnStart runs, and from then on every frame applies the value and runs
/// OnUpdate; each finished loop runs OnStepComplete, the last one OnComplete. A tween is killed when it
/// completes, when <see cref="Kill"/> is called, when its target (a scene object or component) is destroyed,
/// or when one of its callbacks throws; OnKill runs once in every case. A killed tween is inactive for good.
///
/// A tween added to a <see cref="Sequence"/> belongs to it: the sequence plays it on its timeline, and the
/// tween's own controls (kill, complete, pause, play) are the sequence's to use.
///
/// The handle is a small value. Once the tween has died and the tween phase let go of it (at the latest at
/// the end of the next tween phase), its storage goes back to a pool: a kept handle still reads how the tween
/// ended, and its settings and controls do nothing. When the storage is taken for another tween, a kept
/// handle reads as killed (inactive, not complete, nothing elapsed), so it can never reach the new tween.
/// The default handle reads that way too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core._version;
    }

    /// <summary>True when both handles were given for the same storage (one tween, or one reusing the other's).</summary>
    internal bool SharesStorageWith(Tween other) => _core is not null && ReferenceEquals(_core, other._core);

    /// <summary>True for the default handle, given for no tween at all.</summary>
    internal bool IsDefault => _core is null;

    /// <summary>The tween this handle was given for, or null once its storage went to another tween.</summary>
    internal TweenCore? Core => _core is not null && _core._version == _version ? _core : null;

    /// <summary>The tween, while it has not gone back to its pool: settings and controls act on nothing else.</summary>
    private TweenCore? Live => Core is { _pooled: false } c ? c : null;

    /// <summary>False once the tween was killed (it completed, was killed, or its target was destroyed).</summary>
    public bool IsActive => Core?.IsActive ?? false;

    /// <summary>Active and not paused (also while it waits for its delay).</summary>
    public bool IsPlaying => Core?.IsPlaying ?? false;

    /// <summary>True once the tween reached its end (by playing there or through <see cref="Complete"/>), until it is recycled.</summary>
    public bool IsComplete => Core?.IsComplete ?? false;

    /// <summary>Seconds played since its delay ended, all loops included.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>Seconds of one loop (of a sequence: the length of its timeline), without the delay.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds of all loops, without the delay; infinity for endless loops.</summary>
    public float FullDuration => Core?.FullDuration ?? 0f;

    public float Delay => Core?.Delay ?? 0f;

    /// <summary>The number of loops (-1 for endless).</summary>
    public int Loops => Core?.Loops ?? 0;

    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>The object the tween animates (its transform for transform tweens), used by <see cref="Tweens.Kill"/>.</summary>
    public object? Target => Core?.Target;

    public object? Id => Core?.Id;

    // ---- settings ----

    public Tween SetEase(Ease ease) { Live?.SetEase(ease); return this; }

    /// <summary>Eases by a designer's curve: its time span is the tween's progress, its value the eased progress.</summary>
    public Tween SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Live?.SetEase(curve);
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (the first loop only).</summary>
    public Tween SetDelay(float delay) { Live?.SetDelay(delay); return this; }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Live?.SetLoops(loops, type); return this; }

    /// <summary>True: advance by real time, unaffected by <see cref="Time.TimeScale"/>; false: by game time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { Live?.SetUpdate(ignoreTimeScale); return this; }

    public Tween SetTarget(object? target) { Live?.SetTarget(target); return this; }

    /// <summary>An id to find the tween by: <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> match targets and ids.</summary>
    public Tween SetId(object? id) { Live?.SetId(id); return this; }

    /// <summary>The end value is taken as a change from the start value (start + end).</summary>
    public Tween SetRelative(bool relative = true) { Live?.SetRelative(relative); return this; }

    public Tween OnStart(Action callback) { Live?.OnStart(callback); return this; }

    public Tween OnUpdate(Action callback) { Live?.OnUpdate(callback); return this; }

    public Tween OnStepComplete(Action callback) { Live?.OnStepComplete(callback); return this; }

    public Tween OnComplete(Action callback) { Live?.OnComplete(callback); return this; }

    public Tween OnKill(Action callback) { Live?.OnKill(callback); return this; }

    // ---- controls ----

    public Tween Pause() { Live?.Pause(); return this; }

    public Tween Play() { Live?.Play(); return this; }

    /// <summary>
    /// Kills the tween. With <paramref name="complete"/> it first jumps to its end value and runs OnComplete
    /// (an endless loop ends its current loop). Does nothing on a tween that is no longer active.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end value, runs OnComplete and kills the tween (same as Kill(true)).</summary>
    public void Complete() => Live?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Core?.Describe() ?? "recycled tween";
}
