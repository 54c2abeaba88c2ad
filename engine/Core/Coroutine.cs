/*
 * Runs an iterator in steps, each lasting until a yield that must be waited for.
 * Behaviour.StartCoroutine takes the first step at once; later Advance calls take the others, at
 * most one per frame. Nested iterators sit on a stack whose top one runs, and _waiting keeps what
 * the last yield asked for.
 */
using System.Collections;

namespace Engine;

/// <summary>A routine that advances once per frame after Update, driven by what it yields.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>
    /// Setting this from outside does not interrupt a step in progress; the routine still runs to
    /// its next yield, and the next Advance returns at once.
    /// </summary>
    public bool Finished { get; internal set; }

    private int _lastFrame = -1;

    internal void Advance(bool immediate = false)
    {
        if (Finished) return;
        // a routine started during this frame already ran up to its first yield
        if (_lastFrame == Time.FrameCount) return;
        _lastFrame = Time.FrameCount;
        if (!immediate && _waiting is not null)
        {
            if (!IsDone(_waiting)) return;
            _waiting = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                // An exception in a nested iterator ends the whole coroutine; the outer iterators
                // get no chance to catch it.
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"[Coroutine] {Owner.GetType().Name}: {e}");
                Finished = true;
                return;
            }
            if (!more)
            {
                // The outer iterator resumes in the same frame, so finishing a nested one costs no
                // extra frame.
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            if (y is Coroutine other)
            {
                // Waits on the flag alone, so this routine also goes on when the other one was
                // stopped or threw.
                _waiting = new WaitUntil(() => other.Finished);
                return;
            }
            // Timed waits count from the yield, not from when the instruction was constructed.
            if (y is YieldInstruction yi) yi.Begin();
            // Null or any value that is not a YieldInstruction counts as done at the next check,
            // so it waits one frame.
            _waiting = y;
            return;
        }
        Finished = true;
    }

    private static bool IsDone(object waiting) => waiting is not YieldInstruction yi || yi.IsDone();
}

/// <summary>Something a coroutine can wait for.</summary>
public abstract class YieldInstruction
{
    internal virtual void Begin() { }
    internal abstract bool IsDone();
}

/// <summary>Waits the given seconds of game time (scaled).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _end;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin() => _end = Time.GameTimeD + _seconds;
    /// <summary>
    /// The small tolerance keeps a rounding error in the summed time from costing another frame.
    /// </summary>
    internal override bool IsDone() => Time.GameTimeD >= _end - 1e-7;
}

/// <summary>Waits the given seconds of real time (unaffected by the time scale).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _end;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin() => _end = Time.RealTimeD + _seconds;
    internal override bool IsDone() => Time.RealTimeD >= _end - 1e-7;
}

/// <summary>
/// The predicate is first polled on a later frame, so even one that is already true delays the
/// routine by a frame.
/// </summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    internal override bool IsDone() => _predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    internal override bool IsDone() => !_predicate();
}
