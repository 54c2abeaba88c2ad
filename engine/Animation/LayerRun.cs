/*
 * Plays one animator layer by index instead of by name. The constructor resolves states, clip
 * bindings, transitions and parameters into parallel arrays, so playback does no name lookups.
 * Advance moves the clocks and may start a cross-fade, Play and StartFade change the state
 * directly, and Sample adds the resulting pose to the caller's channel sums. These methods share
 * Current, Next and their times, where a Next of zero or more means a fade is running.
 */
namespace Engine.Animation;

/// <summary>The running side of one layer: its states resolved to channels, its transitions to indices, and where it is.</summary>
internal sealed class LayerRun
{
    private readonly AnimatorLayer _layer;
    private readonly AnimatorState[] _states;
    private readonly int[] _hashes;
    /// <summary>
    /// Channel slot per state and binding, in the order of the clip's Bindings; SampleState relies
    /// on that order.
    /// </summary>
    private readonly int[][] _slots;
    private readonly int[] _speedParameter;
    private readonly int[] _offsetParameter;
    /// <summary>
    /// Shares its index with _to, _conditionParameter and _transitions; -1 stands for any state.
    /// </summary>
    private readonly int[] _from;
    private readonly int[] _to;
    private readonly int[][] _conditionParameter;
    private readonly AnimatorTransition[] _transitions;

    public int Current = -1;
    /// <summary>Seconds the current state has played (speed applied).</summary>
    public float Time;
    public int Next = -1;
    public float NextTime;
    /// <summary>
    /// Fade length and progress are in seconds and are not scaled by playback speed.
    /// </summary>
    public float FadeLength;
    public float FadeElapsed;

    public LayerRun(Animator animator, AnimatorLayer layer, List<Transform> targets, List<AnimatedProperty> properties)
    {
        _layer = layer;
        _states = layer.States.ToArray();
        int n = _states.Length;
        _hashes = new int[n];
        _slots = new int[n][];
        _speedParameter = new int[n];
        _offsetParameter = new int[n];
        for (int i = 0; i < n; i++)
        {
            var s = _states[i];
            _hashes[i] = Animator.StringToHash(s.Name);
            var bindings = s.Clip?.Bindings ?? new List<AnimationBinding>();
            _slots[i] = new int[bindings.Count];
            for (int b = 0; b < bindings.Count; b++) _slots[i][b] = animator.Slot(bindings[b].Path, bindings[b].Property, targets, properties);
            _speedParameter[i] = animator.ParameterIndexOf(s.SpeedParameter);
            _offsetParameter[i] = animator.ParameterIndexOf(s.CycleOffsetParameter);
        }
        var kept = new List<AnimatorTransition>();
        var from = new List<int>();
        var to = new List<int>();
        var conditions = new List<int[]>();
        foreach (var t in layer.Transitions)
        {
            int target = Find(Animator.StringToHash(t.To));
            // -1 means both "any state" and "not found", so the check below also looks at t.From
            // to tell them apart.
            int source = t.From is null ? -1 : Find(Animator.StringToHash(t.From));
            if (target < 0 || (t.From is not null && source < 0))
            {
                Log.Warning($"[Animator::Build] {animator.Name}: layer '{layer.Name}' has a transition between unknown states ('{t.From ?? "any"}' to '{t.To}')");
                // Dropped transitions leave no gap, because the four parallel lists grow together
                // only after this check.
                continue;
            }
            var indices = new int[t.Conditions.Count];
            for (int c = 0; c < indices.Length; c++)
            {
                indices[c] = animator.ParameterIndexOf(t.Conditions[c].Parameter);
                if (indices[c] < 0) Log.Warning($"[Animator::Build] {animator.Name}: a transition to '{t.To}' tests the unknown parameter '{t.Conditions[c].Parameter}'; it is never taken");
            }
            kept.Add(t);
            from.Add(source);
            to.Add(target);
            conditions.Add(indices);
        }
        _transitions = kept.ToArray();
        _from = from.ToArray();
        _to = to.ToArray();
        _conditionParameter = conditions.ToArray();

        // A layer without states ends up with -1, which makes Advance and Sample do nothing.
        int start = layer.DefaultState is null ? (n > 0 ? 0 : -1) : Find(Animator.StringToHash(layer.DefaultState));
        if (start < 0 && n > 0)
        {
            Log.Warning($"[Animator::Build] {animator.Name}: layer '{layer.Name}' has no state '{layer.DefaultState}'; it starts in '{_states[0].Name}'");
            start = 0;
        }
        Current = start;
    }

    public float Weight => _layer.Weight;

    /// <summary>
    /// Returns -1 for an unknown hash; when two states share a name, the first one is found.
    /// </summary>
    public int Find(int hash) => Array.IndexOf(_hashes, hash);

    /// <summary>
    /// A state without a clip counts as one second long, so exit times and fades still work for it.
    /// </summary>
    private float Length(int state) => _states[state].Clip?.Length ?? 1f;

    private float SpeedOf(Animator a, int state)
    {
        float speed = _states[state].Speed * a.Speed;
        int p = _speedParameter[state];
        return p >= 0 ? speed * a.Parameter(p) : speed;
    }

    private float OffsetOf(Animator a, int state)
    {
        int p = _offsetParameter[state];
        return p >= 0 ? a.Parameter(p) : _states[state].CycleOffset;
    }

    /// <summary>
    /// Negative infinity as the time means "no time given": a state that is already playing with no
    /// fade running then carries on, otherwise it starts at 0. Any other number restarts it, so 0.5
    /// on a 2 s clip sets Time to 1 s. A running fade is dropped.
    /// </summary>
    public void Play(Animator a, int state, float normalizedTime)
    {
        bool keep = float.IsNegativeInfinity(normalizedTime) && state == Current && Next < 0;
        if (keep) return;
        Current = state;
        Next = -1;
        Time = (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0f : normalizedTime) * Length(state);
    }

    public void StartFade(Animator a, int state, float normalizedDuration, float normalizedOffset, float normalizedTransitionTime)
    {
        // The duration is a share of the current state's length: 0.25 of a 2 s clip fades for 0.5
        // s. With no current state, or a zero duration, the switch is immediate.
        float fade = Current < 0 ? 0f : MathF.Max(0f, normalizedDuration) * Length(Current);
        if (fade <= 0f)
        {
            Play(a, state, normalizedOffset);
            return;
        }
        // During a running fade this replaces the target, while Current stays the source.
        Next = state;
        NextTime = normalizedOffset * Length(state);
        FadeLength = fade;
        FadeElapsed = Math.Clamp(normalizedTransitionTime, 0f, 1f) * fade;
    }

    public void Advance(Animator a, float dt)
    {
        if (Current < 0) return;
        Time += dt * SpeedOf(a, Current);
        if (Next >= 0)
        {
            NextTime += dt * SpeedOf(a, Next);
            FadeElapsed += dt;
            if (FadeElapsed >= FadeLength)
            {
                // The target keeps the time it gained while fading in, so its motion does not
                // jump.
                Current = Next;
                Time = NextTime;
                Next = -1;
            }
            // Transitions are not tested while fading, nor in the call that ends the fade.
            return;
        }
        // List order is priority: the first transition that qualifies is taken, at most one per
        // call.
        for (int i = 0; i < _transitions.Length; i++)
        {
            // An any-state transition is skipped when its target already plays, or it would keep
            // restarting it; one with a named source may lead back to itself.
            if (_from[i] >= 0 ? _from[i] != Current : _to[i] == Current) continue;
            var t = _transitions[i];
            if (!Passes(a, i)) continue;
            // Time is not wrapped for loops, so an exit time of 2.5 waits for two and a half
            // passes.
            if ((t.HasExitTime || t.Conditions.Count == 0) && Time / Length(Current) < t.ExitTime) continue;
            // Triggers are used up only once the transition is certain, so one that waits for its
            // exit time stays set.
            foreach (int p in _conditionParameter[i])
                if (a.ParameterType(p) == AnimatorParameterType.Trigger) a.Consume(p);
            StartFade(a, _to[i], t.Duration, t.Offset, 0f);
            return;
        }
    }

    /// <summary>
    /// An empty condition list passes. Parameter indices were fixed at construction, but mode and
    /// threshold are read from the shared list, which must therefore keep its order and length.
    /// </summary>
    private bool Passes(Animator a, int transition)
    {
        var conditions = _transitions[transition].Conditions;
        var indices = _conditionParameter[transition];
        for (int c = 0; c < indices.Length; c++)
        {
            if (indices[c] < 0) return false;
            float v = a.Parameter(indices[c]);
            var cond = conditions[c];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Adds the weighted values of the playing state (and the one faded to) into the channel sums; false when it plays nothing.</summary>
    public bool Sample(Animator a, float[] values, float[] weights)
    {
        if (Current < 0) return false;
        // With 0.2 s of a 0.5 s fade elapsed, f is 0.4: the target weighs 0.4 and the source 0.6.
        float f = Next >= 0 && FadeLength > 0f ? Math.Clamp(FadeElapsed / FadeLength, 0f, 1f) : 0f;
        SampleState(a, Current, Time, 1f - f, values, weights);
        if (Next >= 0) SampleState(a, Next, NextTime, f, values, weights);
        return true;
    }

    private void SampleState(Animator a, int state, float time, float weight, float[] values, float[] weights)
    {
        if (weight <= 0f) return;
        var clip = _states[state].Clip;
        if (clip is null) return;
        float length = clip.Length;
        float n = time / length + OffsetOf(a, state);
        // Looping wraps into 0 to 1, also for negative times (-0.25 becomes 0.75); other clips
        // hold their first or last frame.
        n = clip.Looping ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        float at = n * length;
        var slots = _slots[state];
        for (int b = 0; b < slots.Length; b++)
        {
            int s = slots[b];
            if (s < 0) continue;
            values[s] += clip.Bindings[b].Curve.Evaluate(at) * weight;
            // Summed per channel, since a channel driven by just one of the two fading states gets
            // less than full weight.
            weights[s] += weight;
        }
    }

    /// <summary>
    /// The normalised time is neither wrapped nor shifted by the cycle offset, so it can exceed 1;
    /// without a state the result is the default value, whose Name is null.
    /// </summary>
    public AnimatorStateInfo Info(Animator a, bool next)
    {
        int s = next ? Next : Current;
        if (s < 0) return default;
        float t = next ? NextTime : Time;
        var st = _states[s];
        return new AnimatorStateInfo(_hashes[s], st.Name, t / Length(s), Length(s), SpeedOf(a, s), st.Clip?.Looping ?? false);
    }
}
