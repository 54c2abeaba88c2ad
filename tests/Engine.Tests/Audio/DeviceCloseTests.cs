using System.Diagnostics;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>Closing a sound device that hangs (its sound server went away) never holds up the exit.</summary>
public class DeviceCloseTests : EngineTest
{
    /// <summary>Long enough for any scheduling delay of a loaded machine; a call that has not returned by then hangs.</summary>
    private static readonly TimeSpan Hung = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_close_that_never_returns_is_left_behind_within_the_timeout_and_the_device_stays_shut()
    {
        using var never = new ManualResetEventSlim(false);
        using var nativeCloseEntered = new ManualResetEventSlim(false);
        Action original = AudioDevice.NativeClose;
        AudioDevice.NativeClose = () =>
        {
            nativeCloseEntered.Set();
            never.Wait();
        };
        try
        {
            AudioDevice.MarkOpen();
            var clock = Stopwatch.StartNew();
            var close = new Thread(AudioDevice.Close) { IsBackground = true };
            close.Start();
            Assert.True(close.Join(Hung), "Close waited for a device close that never returns");
            clock.Stop();

            // it gave the device its time, then left the close behind: that one is still waiting
            Assert.True(nativeCloseEntered.IsSet, "the device's own close was never called");
            Assert.True(clock.Elapsed >= AudioDevice.CloseTimeout * 0.9, $"Close gave up after {clock.Elapsed.TotalSeconds:0.00} s, before its {AudioDevice.CloseTimeout.TotalSeconds} s");
            Assert.True(AudioDevice.CloseStuck);
            Assert.False(AudioDevice.IsOpen);
            Assert.Contains(Logs.Warnings, l => l.StartsWith("[AudioDevice::Close] The sound device did not close", StringComparison.Ordinal));
            Assert.False(AudioDevice.Open()); // a device in an unknown state is not opened again
        }
        finally
        {
            never.Set();
            AudioDevice.NativeClose = original;
        }
        // once the left-behind close returns after all, the device may be opened again
        Assert.True(SpinWait.SpinUntil(() => !AudioDevice.CloseStuck, Hung), "the left-behind close returned but the device still counts as stuck");
    }

    [Fact]
    public void A_timed_call_reports_whether_it_finished_and_passes_on_a_failure()
    {
        Assert.True(TimedCall.Run(() => { }, Hung, "quick"));
        var error = Assert.Throws<InvalidOperationException>(() => TimedCall.Run(() => throw new IOException("gone"), Hung, "failing"));
        Assert.Contains("gone", error.Message);
        using var never = new ManualResetEventSlim(false);
        Assert.False(TimedCall.Run(() => never.Wait(), TimeSpan.FromMilliseconds(50), "stuck"));
        never.Set();
    }
}
