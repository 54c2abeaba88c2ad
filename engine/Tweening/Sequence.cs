namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline, played as one tween. Build it right after creating it (before its
/// first frame): <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> starts it with
/// the previous one, <see cref="Insert"/> places it at a time, <see cref="Prepend"/> in front of everything.
/// A tween placed in a sequence is played by it (its delay and loops count on the timeline; endless loops
/// become one) and reads its start value when the timeline reaches it.
///
/// Loops: a restarting sequence rewinds what it played (the earliest tweens' start values win) and plays
/// again; a yoyo sequence plays its tweens backward on odd loops (callbacks only run forward); incremental
/// loops restart like Restart. A sequence eases its timeline linearly unless <see cref="SetEase(Ease)"/> says otherwise.
/// </summary>
///
/// Like <see cref="Tween"/>, a sequence handle is a small value that reads as killed once its sequence was
/// recycled; building a killed or recycled sequence throws, as it always did for a killed one.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>The handle as a plain tween (to append the sequence to another, or to keep it with other tweens).</summary>
    public static implicit operator Tween(Sequence s) => s._tween;

    private SequenceCore Building => (SequenceCore?)_tween.Core ?? throw new InvalidOperationException("A killed sequence cannot change");

    private static TweenCore CoreOf(Tween tween, string name) =>
        tween.IsDefault ? throw new ArgumentNullException(name)
        : tween.Core ?? throw new ArgumentException("The tween was killed and cannot join a sequence", name);

    // ---- building ----

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) { Building.Append(CoreOf(tween, nameof(tween))); return this; }

    /// <summary>Adds the tween at the start time of the tween or interval appended last.</summary>
    public Sequence Join(Tween tween) { Building.Join(CoreOf(tween, nameof(tween))); return this; }

    /// <summary>Adds the tween at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween) { Building.Insert(at, CoreOf(tween, nameof(tween))); return this; }

    /// <summary>Adds the tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween) { Building.Prepend(CoreOf(tween, nameof(tween))); return this; }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds) { Building.AppendInterval(seconds); return this; }

    /// <summary>Adds empty time at the start.</summary>
    public Sequence PrependInterval(float seconds) { Building.PrependInterval(seconds); return this; }

    /// <summary>Runs the callback when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) { Building.AppendCallback(callback); return this; }

    /// <summary>Runs the callback when the timeline reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback) { Building.InsertCallback(at, callback); return this; }

    /// <summary>Runs the callback at the very start of the timeline.</summary>
    public Sequence PrependCallback(Action callback) { Building.PrependCallback(callback); return this; }

    // ---- what a tween handle tells ----

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Elapsed => _tween.Elapsed;
    public float Duration => _tween.Duration;
    public float FullDuration => _tween.FullDuration;
    public float Delay => _tween.Delay;
    public int Loops => _tween.Loops;
    public int CompletedLoops => _tween.CompletedLoops;
    public object? Target => _tween.Target;
    public object? Id => _tween.Id;

    // ---- the chained settings keep the sequence type ----

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease == Ease.Unset ? Ease.Linear : ease); return this; }
    public Sequence SetEase(Curve curve) { _tween.SetEase(curve); return this; }
    public Sequence SetDelay(float delay) { _tween.SetDelay(delay); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { _tween.SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence SetId(object? id) { _tween.SetId(id); return this; }
    public Sequence OnStart(Action callback) { _tween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action callback) { _tween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { _tween.OnKill(callback); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
    public override string ToString() => _tween.ToString();
}
