using System.Collections.Concurrent;
using Engine;
using Raylib = Raylib_cs.Raylib;

namespace TestSupport;

/// <summary>
/// GPU tests share one hidden raylib window per test process. A GL context belongs to the thread that
/// made it, so every GPU test runs its body on the one thread that owns the window: <c>Gpu.Run(() => ...)</c>.
/// Mark such tests [GpuFact] / [GpuTheory] (or [SkippableFact] with <see cref="GpuGate.Require"/>): they are
/// skipped without a display, unless JELLY_REQUIRE_GPU=1, where they run (and fail if no window opens).
/// </summary>
public static class Gpu
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly BlockingCollection<Action> _queue = new();
    private static Thread? _thread;
    private static Exception? _initFailure;
    private static readonly object _lock = new();

    public static bool Required => GpuGate.Required;

    public static bool HasDisplay => GpuGate.HasDisplay;

    /// <summary>Why GPU tests are skipped here, or null when they run.</summary>
    public static string? SkipReason => HasDisplay || Required
        ? null
        : "no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" (JELLY_REQUIRE_GPU=1 makes this a failure)";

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
            // raylib brings the process down when it has no display to talk to: fail politely instead
            if (!HasDisplay) throw new InvalidOperationException("No display (DISPLAY is not set): GPU tests need a virtual display, e.g. xvfb-run");
            Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "jelly tests");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window (no display or no GL 3.3)");
            Graphics.Initialize();
        }
        catch (Exception e)
        {
            _initFailure = e;
        }
        foreach (var work in _queue.GetConsumingEnumerable()) work();
    }
}
