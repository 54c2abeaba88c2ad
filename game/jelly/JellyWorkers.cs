using System.Diagnostics;

/// <summary>
/// A few persistent threads that share the jelly's big per-frame loops with the main thread. A loop is cut
/// into chunks; the main thread publishes it, works on chunks itself and returns once every chunk is done,
/// so to its caller a run is an ordinary synchronous call. Chunks are claimed one at a time: every thread
/// first works through its own share (the same from run to run, so its data is still in its cache) and then
/// helps with the others', so a worker that wakes late (or is not scheduled at all) only means the others
/// take more of them.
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
    // the run's number, which the sleeping workers wait to change
    private int _state;
    private int _run;
    // per participant (0 the caller, then the workers), a cache line apart: its run's number (high 32 bits)
    // and next unclaimed chunk (low 32 bits) of its own share of the chunks, and where that share ends
    private const int Stride = 16;
    private readonly long[] _next;
    private readonly int[] _end;
    private IJob? _job;
    private int _done;
    private int _sleepers;
    private Exception? _failure;
    private int _busy;

    public JellyWorkers(int workers)
    {
        _threads = new Thread[workers];
        _next = new long[(workers + 1) * Stride];
        _end = new int[(workers + 1) * Stride];
        for (int i = 0; i < workers; i++)
        {
            int participant = i + 1;
            _threads[i] = new Thread(() => workerLoop(participant)) { IsBackground = true, Name = "Jelly worker " + participant };
            _threads[i].Start();
        }
    }

    public int workerCount => _threads.Length;

    /// <summary>How many runs the pool has shared out so far.</summary>
    public int runs => _run;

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
        _done = 0;
        _failure = null;
        int run = ++_run;
        // every participant first takes its own share, the same from run to run, so that a thread finds
        // the data of its chunks in its own cache from the frame before; then it helps with the others'
        int participants = _threads.Length + 1;
        for (int p = 0; p < participants; p++)
        {
            // the new run's number first: a late worker of the last run can then no longer claim from the
            // slot, whatever end it reads
            Volatile.Write(ref _next[p * Stride], (long)run << 32 | (uint)((long)chunks * p / participants));
            Volatile.Write(ref _end[p * Stride], (int)((long)chunks * (p + 1) / participants));
        }
        Interlocked.Exchange(ref _state, run); // publishes the fields above
        if (Volatile.Read(ref _sleepers) > 0)
            lock (_gate) Monitor.PulseAll(_gate);

        work(run, 0);
        var wait = new SpinWait();
        while (Volatile.Read(ref _done) < chunks) wait.SpinOnce(-1);
        _job = null;
        if (_failure is { } failure) throw new AggregateException("[JellyWorkers::run] a chunk failed", failure);
    }

    /// <summary>Claims and runs chunks of the given run, its own share first, until none is left (or a newer run has begun).</summary>
    private void work(int run, int participant)
    {
        int participants = _threads.Length + 1;
        for (int k = 0; k < participants; k++)
        {
            int p = (participant + k) % participants;
            while (true)
            {
                long state = Volatile.Read(ref _next[p * Stride]);
                if ((int)(state >> 32) != run) return; // the run is over
                int chunk = (int)state;
                if (chunk >= Volatile.Read(ref _end[p * Stride])) break;
                if (Interlocked.CompareExchange(ref _next[p * Stride], state + 1, state) != state) continue;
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
    }

    private void workerLoop(int participant)
    {
        int seen = 0;
        while (true)
        {
            seen = waitForRun(seen);
            work(seen, participant);
        }
    }

    private int waitForRun(int seen)
    {
        long idleSince = Stopwatch.GetTimestamp();
        while (true)
        {
            int run = Volatile.Read(ref _state);
            if (run != seen) return run;
            if (Stopwatch.GetTimestamp() - idleSince < SpinTicks)
            {
                Thread.SpinWait(20);
                continue;
            }
            lock (_gate)
            {
                Interlocked.Increment(ref _sleepers);
                while (Volatile.Read(ref _state) == seen) Monitor.Wait(_gate);
                Interlocked.Decrement(ref _sleepers);
            }
        }
    }
}
