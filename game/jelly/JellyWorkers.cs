using System.Diagnostics;

/// <summary>
/// A few persistent threads that share the jelly's big per-frame loops with the main thread. A loop is cut
/// into chunks; the main thread publishes it, works on chunks itself and returns once every chunk is done,
/// so to its caller a run is an ordinary synchronous call. Chunks are claimed one at a time, so a worker that
/// wakes late (or is not scheduled at all) only means the others take more of them.
/// Nothing here allocates after start-up: the job is an object the caller keeps, and the workers are
/// signalled through counters, spinning a little after each run (frames of a loop follow each other closely)
/// and then sleeping until the next one.
/// </summary>
internal sealed class JellyWorkers
{
    /// <summary>One loop cut into chunks; <see cref="runChunk"/> must touch only its own chunk's data.</summary>
    internal interface IJob
    {
        void runChunk(int chunk);
    }

    /// <summary>How long an idle worker keeps watching for the next run before it goes to sleep.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000; // 0.1 ms

    private static readonly Lazy<JellyWorkers?> _shared = new(() =>
    {
        int workers = Math.Min(Environment.ProcessorCount - 1, 7);
        return workers > 0 ? new JellyWorkers(workers) : null;
    });

    /// <summary>The game's pool; none on a machine with a single core.</summary>
    public static JellyWorkers? shared => _shared.Value;

    private readonly object _gate = new();
    private readonly Thread[] _threads;
    // high 32 bits: the run's number, low 32 bits: its next unclaimed chunk
    private long _state;
    private int _run;
    private IJob? _job;
    private int _chunkCount;
    private int _done;
    private int _sleepers;
    private Exception? _failure;
    private int _busy;

    public JellyWorkers(int workers)
    {
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(workerLoop) { IsBackground = true, Name = "Jelly worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    public int workerCount => _threads.Length;

    /// <summary>
    /// Runs every chunk 0..chunks-1 of the job once, on this thread and the workers, and returns when all
    /// are done. An exception of a chunk is thrown here. The pool serves one run at a time: a run asked for
    /// while another is going on (from a second thread) is done on its caller's thread alone.
    /// </summary>
    public void run(IJob job, int chunks)
    {
        if (chunks <= 0) return;
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            // another thread's run holds the pool: this one runs on its own thread
            for (int c = 0; c < chunks; c++) job.runChunk(c);
            return;
        }
        try
        {
            share(job, chunks);
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void share(IJob job, int chunks)
    {
        _job = job;
        _chunkCount = chunks;
        _done = 0;
        _failure = null;
        int run = ++_run;
        Interlocked.Exchange(ref _state, (long)run << 32); // publishes the fields above
        if (Volatile.Read(ref _sleepers) > 0)
            lock (_gate) Monitor.PulseAll(_gate);

        work(run);
        var wait = new SpinWait();
        while (Volatile.Read(ref _done) < chunks) wait.SpinOnce(-1);
        _job = null;
        if (_failure is { } failure) throw new AggregateException("[JellyWorkers::run] a chunk failed", failure);
    }

    /// <summary>Claims and runs chunks of the given run until none is left (or a newer run has begun).</summary>
    private void work(int run)
    {
        while (true)
        {
            long state = Volatile.Read(ref _state);
            if ((int)(state >> 32) != run) return;
            int chunk = (int)state;
            if (chunk >= Volatile.Read(ref _chunkCount)) return;
            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state) continue;
            // the run cannot end before this chunk is counted, so the job read here is this run's
            try
            {
                _job!.runChunk(chunk);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            Interlocked.Increment(ref _done);
        }
    }

    private void workerLoop()
    {
        int seen = 0;
        while (true)
        {
            seen = waitForRun(seen);
            work(seen);
        }
    }

    private int waitForRun(int seen)
    {
        long idleSince = Stopwatch.GetTimestamp();
        while (true)
        {
            int run = (int)(Volatile.Read(ref _state) >> 32);
            if (run != seen) return run;
            if (Stopwatch.GetTimestamp() - idleSince < SpinTicks)
            {
                Thread.SpinWait(20);
                continue;
            }
            lock (_gate)
            {
                Interlocked.Increment(ref _sleepers);
                while ((int)(Volatile.Read(ref _state) >> 32) == seen) Monitor.Wait(_gate);
                Interlocked.Decrement(ref _sleepers);
            }
        }
    }
}
