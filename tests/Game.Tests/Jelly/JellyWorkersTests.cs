namespace Game.Tests.Jelly;

public class JellyWorkersTests
{
    /// <summary>Counts how often each chunk started and finished, and on which threads.</summary>
    private sealed class CountingJob(int chunks) : JellyWorkers.IJob
    {
        public readonly int[] runs = new int[chunks];
        public readonly int[] finished = new int[chunks];
        public readonly HashSet<int> threads = new();
        public int failAt = -1;
        public int work = 200;

        public void runChunk(int chunk)
        {
            Interlocked.Increment(ref runs[chunk]);
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            if (chunk == failAt) throw new InvalidOperationException("chunk " + chunk);
            Thread.SpinWait(work); // long enough that the workers get a share
            Interlocked.Increment(ref finished[chunk]);
        }
    }

    [Theory]
    [InlineData(1, 1, 0)]      // a single chunk: the caller alone
    [InlineData(3, 40, 0)]
    [InlineData(3, 40, 3)]     // the workers fall asleep between runs and are woken by the next one
    [InlineData(7, 5, 0)]      // fewer chunks than threads
    public void Every_chunk_of_every_run_runs_exactly_once(int workers, int chunks, int pauseMs)
    {
        var pool = new JellyWorkers(workers);
        var job = new CountingJob(chunks);
        for (int r = 0; r < 60; r++)
        {
            pool.run(job, chunks);
            // a run returns only when all of its chunks are done
            Assert.All(job.runs, n => Assert.Equal(r + 1, n));
            Assert.All(job.finished, n => Assert.Equal(r + 1, n));
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
        if (chunks >= 5) Assert.True(job.threads.Count > 1, "the workers never took a chunk");
    }

    [Fact]
    public void Runs_of_changing_sizes_back_to_back_each_run_every_chunk_once()
    {
        // late workers of one run must not take chunks of the next, however the shares change
        var pool = new JellyWorkers(5);
        var rng = new Random(3);
        var job = new CountingJob(64);
        for (int r = 0; r < 3000; r++)
        {
            int chunks = rng.Next(1, 65);
            Array.Clear(job.runs);
            Array.Clear(job.finished);
            job.work = rng.Next(3) * 40;
            pool.run(job, chunks);
            for (int c = 0; c < 64; c++)
            {
                int expected = c < chunks ? 1 : 0;
                if (job.runs[c] != expected || job.finished[c] != expected)
                    Assert.Fail($"run {r} of {chunks} chunks: chunk {c} started {job.runs[c]} and finished {job.finished[c]} times");
            }
        }
    }

    [Fact]
    public void A_failing_chunk_is_thrown_to_the_caller_after_the_other_chunks_ran_and_the_pool_goes_on()
    {
        var pool = new JellyWorkers(3);
        var job = new CountingJob(20) { failAt = 7 };
        var e = Assert.Throws<AggregateException>(() => pool.run(job, 20));
        Assert.Equal("chunk 7", e.InnerException!.Message);
        Assert.All(job.runs, n => Assert.Equal(1, n));

        job.failAt = -1;
        pool.run(job, 20);
        Assert.All(job.runs, n => Assert.Equal(2, n));
    }

    /// <summary>A job whose chunks start a run of another job on the same pool, as a second caller would.</summary>
    private sealed class NestingJob(JellyWorkers pool, CountingJob inner) : JellyWorkers.IJob
    {
        public void runChunk(int chunk) => pool.run(inner, inner.runs.Length);
    }

    [Fact]
    public void A_run_asked_for_during_another_is_done_by_its_caller_alone()
    {
        var pool = new JellyWorkers(3);
        var inner = new CountingJob(4);
        pool.run(new NestingJob(pool, inner), 6);
        Assert.All(inner.runs, n => Assert.Equal(6, n));
        pool.run(inner, 4); // the pool is free again
        Assert.All(inner.runs, n => Assert.Equal(7, n));
    }
}
