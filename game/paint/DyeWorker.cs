using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine;

/// <summary>
/// Runs the processor dye's work of a frame (stamps, stirs, the frame step) on a thread of its own, in
/// the order the frame asks for it, while the frame loop goes on with the rest of the frame. Whoever
/// reads the fields waits for <see cref="finish"/> first (the upload before drawing, the read-backs), so
/// the fields hold exactly what running each call on the spot would have given, bit for bit: the same
/// operations in the same order, only on another thread. One worker serves every simulation; it keeps
/// its queue between frames and allocates nothing a frame once the queue has grown to a frame's work.
/// A failure on the worker is thrown again by the next <see cref="finish"/>.
/// </summary>
public static class DyeWorker
{
    private enum Kind : byte { stamp, splat, step }

    private struct Job
    {
        public Kind kind;
        public CpuFluidSim sim;
        public Mesh? mesh;
        public Half[]? halves;
        public Matrix4x4 matrix;
        public Vector2 a, b;
        public Color color;
        public float f0, f1, f2, f3, f4;
        public int iterations;
    }

    private static readonly object _gate = new();
    private static Job[] _jobs = new Job[64];
    private static int _count, _next;
    private static bool _running;
    private static Thread? _thread;
    private static ExceptionDispatchInfo? _failure;

    private static long _jobsRun;

    /// <summary>Jobs run so far, by the worker or by a thread waiting for it (diagnostics).</summary>
    public static long jobsRun => Interlocked.Read(ref _jobsRun);

    /// <summary>Whether work is queued or running now.</summary>
    public static bool busy
    {
        get { lock (_gate) return _next < _count || _running; }
    }

    /// <summary>Queues <see cref="CpuFluidSim.stamp"/>.</summary>
    public static long stamp(CpuFluidSim sim, Mesh mesh, Matrix4x4 objectToClip, Vector2 stampVelocity, Color color, float strength) =>
        add(new Job { kind = Kind.stamp, sim = sim, mesh = mesh, matrix = objectToClip, a = stampVelocity, color = color, f0 = strength });

    /// <summary>Queues <see cref="CpuFluidSim.splatVelocity"/>.</summary>
    public static long splat(CpuFluidSim sim, Vector2 point, Vector2 push, float radius, float aspectRatio = 1f) =>
        add(new Job { kind = Kind.splat, sim = sim, a = point, b = push, f0 = radius, f1 = aspectRatio });

    /// <summary>
    /// Queues <see cref="CpuFluidSim.step"/>, then (given <paramref name="dyeHalves"/>) the dye's conversion
    /// to half floats for its upload; returns the job's number for <see cref="finishThrough"/>.
    /// </summary>
    public static long step(CpuFluidSim sim, float k, float dt, float pressureFactor, int iterations, float velocityFactor, float dyeFactor, Half[]? dyeHalves = null) =>
        add(new Job { kind = Kind.step, sim = sim, f0 = k, f1 = dt, f2 = pressureFactor, iterations = iterations, f3 = velocityFactor, f4 = dyeFactor, halves = dyeHalves });

    // jobs of earlier queues (the queue starts again at every finish), so that a job's number stays its own
    private static long _before;

    /// <summary>
    /// Waits until the job numbered <paramref name="job"/> and every one before it have run (running those the
    /// worker has not taken yet); later ones may run or wait. Throws what a job threw, as <see cref="finish"/>.
    /// </summary>
    public static void finishThrough(long job)
    {
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            while (_before + _next - (_running ? 1 : 0) <= job && _before + _count > job) runOrWait();
            failure = _failure;
            _failure = null;
        }
        failure?.Throw();
    }

    /// <summary>
    /// Waits until every queued job has run (running those the worker has not taken yet); throws what a job threw (the jobs queued after a failed one
    /// are dropped, as a frame stops at the call that fails).
    /// </summary>
    public static void finish()
    {
        ExceptionDispatchInfo? failure;
        lock (_gate)
        {
            while (_next < _count || _running) runOrWait();
            // the references of the jobs run are let go, so a finished scene's fields can be collected
            Array.Clear(_jobs, 0, _count);
            _before += _count;
            _count = _next = 0;
            failure = _failure;
            _failure = null;
        }
        failure?.Throw();
    }

    // with the gate held: waits for the running job, or (the worker has not taken the next one yet: on a busy
    // machine it may wait for a processor) runs the next job on the waiting thread, still one at a time and in order
    private static void runOrWait()
    {
        if (_running)
        {
            Monitor.Wait(_gate);
            return;
        }
        var job = _jobs[_next++];
        _running = true;
        Monitor.Exit(_gate);
        try
        {
            runGuarded(job);
        }
        finally
        {
            Monitor.Enter(_gate);
            _running = false;
            Monitor.PulseAll(_gate);
        }
    }

    private static long add(in Job job)
    {
        lock (_gate)
        {
            if (_thread is null)
            {
                _thread = new Thread(work) { IsBackground = true, Name = "Dye worker" };
                _thread.Start();
            }
            if (_count == _jobs.Length) Array.Resize(ref _jobs, _jobs.Length * 2);
            _jobs[_count++] = job;
            Monitor.PulseAll(_gate);
            return _before + _count - 1;
        }
    }

    private static void work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_next >= _count || _running) Monitor.Wait(_gate);
                job = _jobs[_next++];
                _running = true;
            }
            runGuarded(job);
            lock (_gate)
            {
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // runs a job unless an earlier one failed, keeping the first failure for finish
    private static void runGuarded(in Job job)
    {
        try
        {
            if (Volatile.Read(ref _failure) is null) run(job);
            Interlocked.Increment(ref _jobsRun);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
        }
    }

    private static void run(in Job job)
    {
        switch (job.kind)
        {
            case Kind.stamp:
                job.sim.stamp(job.mesh!, job.matrix, job.a, job.color, job.f0);
                break;
            case Kind.splat:
                job.sim.splatVelocity(job.a, job.b, job.f0, job.f1);
                break;
            case Kind.step:
                job.sim.step(job.f0, job.f1, job.f2, job.iterations, job.f3, job.f4);
                if (job.halves is { } halves) CpuFluidSim.toHalves(job.sim.dye, null, 4, job.sim.dyeSide * job.sim.dyeSide, 4, halves);
                break;
        }
    }
}
