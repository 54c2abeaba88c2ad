namespace Game.Tests.Jelly;

public class JellyWorkersTests
{
    /// <summary>Counts how often each chunk ran and on which threads.</summary>
    private sealed class CountingJob(int chunks) : JellyWorkers.IJob
    {
        public readonly int[] runs = new int[chunks];
        public readonly HashSet<int> threads = new();
        public int failAt = -1;

        public void runChunk(int chunk)
        {
            Interlocked.Increment(ref runs[chunk]);
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            if (chunk == failAt) throw new InvalidOperationException("chunk " + chunk);
            Thread.SpinWait(200); // long enough that the workers get a share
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
        const int runs = 60;
        for (int r = 0; r < runs; r++)
        {
            pool.run(job, chunks);
            // a run returns only when all of its chunks are done
            Assert.All(job.runs, n => Assert.Equal(r + 1, n));
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
        if (chunks >= 5) Assert.True(job.threads.Count > 1, "the workers never took a chunk");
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
