/*
 * Exercises RowWorkers.For, which runs a delegate for each index from the first bound up to, but
 * not including, the second. Rows may run on different threads, so shared counters change through
 * Interlocked, and results are read only after For has returned.
 */
using Engine;
using TestSupport;

namespace Engine.Tests;

public class RowWorkersTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(3, 200)]
    [InlineData(0, 1024)]
    [InlineData(5, 5)]
    public void Every_row_runs_exactly_once(int from, int to)
    {
        var runs = new int[Math.Max(to, 1)];
        for (int round = 0; round < 20; round++)
        {
            Array.Clear(runs);
            RowWorkers.For(from, to, y => Interlocked.Increment(ref runs[y]));
            // With 3 and 200, cells 0 to 2 must stay 0; with 5 and 5 the range is empty and all
            // five stay 0.
            for (int y = 0; y < runs.Length; y++) Assert.Equal(y >= from && y < to ? 1 : 0, runs[y]);
        }
    }

    [Fact]
    public void A_loop_inside_a_row_runs_whole_on_that_row()
    {
        var cells = new int[16 * 16];
        RowWorkers.For(0, 16, y => RowWorkers.For(0, 16, x => Interlocked.Increment(ref cells[y * 16 + x])));
        Assert.All(cells, c => Assert.Equal(1, c));
    }

    [Fact]
    public void A_failing_row_is_thrown_to_the_caller_and_the_workers_go_on_after()
    {
        var e = Assert.Throws<AggregateException>(() => RowWorkers.For(0, 64, y =>
        {
            if (y == 17) throw new InvalidOperationException("row 17");
        }));
        Assert.Equal("row 17", e.InnerException!.Message);
        int sum = 0;
        RowWorkers.For(0, 100, y => Interlocked.Add(ref sum, y));
        // 0 + 1 + ... + 99 = 4950, so a row lost or repeated after the failure would show.
        Assert.Equal(4950, sum);
    }

    [Fact]
    public void A_loop_allocates_nothing()
    {
        var grid = new float[64 * 64];
        // Made once before the measurement, so the delegate and its closure are not counted.
        Action<int> row = y =>
        {
            for (int x = 0; x < 64; x++) grid[y * 64 + x] += 1f;
        };
        Assert.Equal(0, Allocations.PerBatch(() => RowWorkers.For(0, 64, row), warmUpFrames: 5));
        Assert.All(grid, v => Assert.True(v > 5f));
    }
}
