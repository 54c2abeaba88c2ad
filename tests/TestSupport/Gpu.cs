using System.Collections.Concurrent;
using Engine;

namespace TestSupport;

/// <summary>
/// GPU tests share one hidden raylib window per test process. A GL context belongs to the thread that
/// made it, so every GPU test runs its body on the one thread that owns the window: <c>Gpu.Run(() => ...)</c>.
/// Mark such tests [GpuFact] / [GpuTheory]: <see cref="GpuGate"/> skips them without a display, unless
/// JELLY_REQUIRE_GPU=1, where they run (and fail if no window opens).
/// </summary>
public static class Gpu
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly BlockingCollection<Action> _queue = new();
    private static Thread? _thread;
    private static Exception? _initFailure;
    private static readonly object _lock = new();

    /// <summary>Runs the body on the thread that owns the hidden window (opened on first use); rethrows its failure.</summary>
    public static void Run(Action body) => Run<object?>(() => { body(); return null; });

    public static T Run<T>(Func<T> body)
    {
        EnsureThread();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add(() =>
        {
            try
            {
                if (_initFailure is not null) throw new InvalidOperationException("The hidden test window did not open", _initFailure);
                done.SetResult(body());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        try
        {
            return done.Task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
            throw;
        }
    }

    /// <summary>Where GPU tests leave their screenshots (JELLY_TEST_ARTIFACTS, else a temp folder).</summary>
    public static string ArtifactPath(string fileName)
    {
        var dir = Environment.GetEnvironmentVariable("JELLY_TEST_ARTIFACTS");
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Path.GetTempPath(), "jelly-test-artifacts");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, fileName);
    }

    private static void EnsureThread()
    {
        lock (_lock)
        {
            if (_thread is not null) return;
            _thread = new Thread(Loop) { IsBackground = true, Name = "GPU tests" };
            _thread.Start();
        }
    }

    private static void Loop()
    {
        try
        {
            HiddenWindow.Open(Width, Height, "jelly tests");
        }
        catch (Exception e)
        {
            _initFailure = e;
        }
        foreach (var work in _queue.GetConsumingEnumerable()) work();
    }
}
