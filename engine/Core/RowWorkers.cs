namespace Engine;

/// <summary>
/// Runs the rows of a grid loop on several processors without allocating: a few threads of its own wait
/// for work, take rows one by one from a shared counter together with the calling thread, and the call
/// returns when every row ran. For the frame loop's per-frame grids, where the thread pool's parallel
/// loop leaves garbage behind every call. Rows must not depend on each other. One loop at a time: a call
/// from inside a row, or from a second thread while a loop runs, runs its rows on the calling thread.
/// </summary>
public static class RowWorkers
{
    private static readonly object _gate = new();
    private static Thread[]? _threads;
    private static SemaphoreSlim? _start;
    private static CountdownEvent? _done;
    private static Action<int>? _body;
    private static int _from, _to, _next;
    private static Exception? _failure;
    private static int _busy;

    /// <summary>Threads that help the calling one (none on a single processor).</summary>
    public static int Helpers { get; } = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

    /// <summary>Runs <paramref name="body"/> for every row from <paramref name="from"/> (included) to <paramref name="to"/> (excluded).</summary>
    public static void For(int from, int to, Action<int> body)
    {
        if (to <= from) return;
        if (Helpers == 0 || to - from == 1 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            for (int y = from; y < to; y++) body(y);
            return;
        }
        try
        {
            EnsureThreads();
            _body = body;
            _from = from;
            _to = to;
            _next = from - 1;
            _failure = null;
            int helpers = Math.Min(Helpers, to - from - 1);
            _done!.Reset(helpers);
            _start!.Release(helpers);
            TakeRows();
            _done.Wait();
            _body = null;
            if (_failure is { } failure) throw new AggregateException(failure);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private static void TakeRows()
    {
        var body = _body!;
        int to = _to;
        try
        {
            for (int y = Interlocked.Increment(ref _next); y < to; y = Interlocked.Increment(ref _next)) body(y);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
            // the other threads stop taking rows
            Volatile.Write(ref _next, to);
        }
    }

    private static void EnsureThreads()
    {
        if (_threads is not null) return;
        lock (_gate)
        {
            if (_threads is not null) return;
            _start = new SemaphoreSlim(0);
            _done = new CountdownEvent(0);
            var threads = new Thread[Helpers];
            for (int i = 0; i < threads.Length; i++)
            {
                threads[i] = new Thread(Work) { IsBackground = true, Name = "Row worker " + (i + 1) };
                threads[i].Start();
            }
            _threads = threads;
        }
    }

    private static void Work()
    {
        while (true)
        {
            _start!.Wait();
            TakeRows();
            _done!.Signal();
        }
    }
}
