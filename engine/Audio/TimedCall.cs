namespace Engine.Audio;

/// <summary>Runs a call that may never return (a device's shutdown) on a worker thread, waiting for it a bounded time.</summary>
public static class TimedCall
{
    /// <summary>
    /// True when <paramref name="action"/> finished within <paramref name="timeout"/>; an exception it threw
    /// is thrown here. False when it is still running: its thread is a background thread and is left behind,
    /// so it never keeps the process from ending.
    /// </summary>
    public static bool Run(Action action, TimeSpan timeout, string name)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        if (!thread.Join(timeout)) return false;
        if (failure is not null) throw new InvalidOperationException($"{name} failed: {failure.Message}", failure);
        return true;
    }
}
