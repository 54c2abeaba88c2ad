using System.Globalization;

namespace App;

/// <summary>
/// A hidden switch for the crash tests: <c>JELLY_TEST_CRASH=main:N</c> throws from the frame loop at frame
/// N, <c>worker:N</c> from a thread of its own started at frame N. Anything else in the variable is ignored.
/// </summary>
public sealed class CrashTestHook
{
    public const string Variable = "JELLY_TEST_CRASH";

    private readonly bool _onWorker;
    private readonly int _frame;

    private CrashTestHook(bool onWorker, int frame)
    {
        _onWorker = onWorker;
        _frame = frame;
    }

    /// <summary>The hook the variable asks for, or null (the normal case).</summary>
    public static CrashTestHook? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    public static CrashTestHook? Parse(string? value)
    {
        if (value?.Split(':') is not [var where, var at]) return null;
        if (!int.TryParse(at, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame <= 0) return null;
        return where switch
        {
            "main" => new CrashTestHook(false, frame),
            "worker" => new CrashTestHook(true, frame),
            _ => null,
        };
    }

    /// <summary>Call once per frame with the frame's number.</summary>
    public void OnFrame(int frame)
    {
        if (frame != _frame) return;
        if (!_onWorker) throw new InvalidOperationException($"test crash on the main thread at frame {frame}");
        new Thread(() => throw new InvalidOperationException($"test crash on a worker thread at frame {frame}")) { Name = "crash test worker", IsBackground = true }.Start();
    }
}
