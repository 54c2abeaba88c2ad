using System.Diagnostics;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>Closing a sound device that hangs (its sound server went away) never holds up the exit.</summary>
public class DeviceCloseTests : EngineTest
{
    [Fact]
    public void A_close_that_never_returns_is_left_behind_within_the_timeout_and_the_device_stays_shut()
    {
        using var never = new ManualResetEventSlim(false);
        Action original = AudioDevice.NativeClose;
        AudioDevice.NativeClose = () => never.Wait();
        var clock = Stopwatch.StartNew();
        try
        {
            AudioDevice.MarkOpen();
            AudioDevice.Close();
            clock.Stop();

            Assert.False(AudioDevice.IsOpen);
            Assert.InRange(clock.Elapsed, AudioDevice.CloseTimeout * 0.9, AudioDevice.CloseTimeout * 3);
            Assert.Contains(Logs.Warnings, l => l.StartsWith("[AudioDevice::Close] The sound device did not close", StringComparison.Ordinal));
            Assert.False(AudioDevice.Open()); // a device in an unknown state is not opened again
        }
        finally
        {
            never.Set();
            AudioDevice.NativeClose = original;
        }
        // once the left-behind close returns after all, the device may be opened again
        SpinWait.SpinUntil(() => !AudioDevice.CloseStuck, TimeSpan.FromSeconds(5));
        Assert.False(AudioDevice.CloseStuck);
    }

    [Fact]
    public void A_timed_call_reports_whether_it_finished_and_passes_on_a_failure()
    {
        Assert.True(TimedCall.Run(() => { }, TimeSpan.FromSeconds(5), "quick"));
        var error = Assert.Throws<InvalidOperationException>(() => TimedCall.Run(() => throw new IOException("gone"), TimeSpan.FromSeconds(5), "failing"));
        Assert.Contains("gone", error.Message);
        using var never = new ManualResetEventSlim(false);
        Assert.False(TimedCall.Run(() => never.Wait(), TimeSpan.FromMilliseconds(50), "stuck"));
        never.Set();
    }
}
