/*
 * Plays a tone through the real device path into a private PulseAudio sink and analyses what the
 * sink's monitor recorded. The sink is started and selected first, then the device is opened, and
 * recording must be running before the voice plays. The recording is cut into short windows to
 * find the tone, then its length, level and frequency are checked. Rms and Goertzel do the
 * measuring, and WaitFor bounds the waits on the audio threads.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class RealOutputTests
{
    /// <summary>JELLY_REQUIRE_AUDIO=1 (CI) turns a missing audio set-up from a skip into a failure.</summary>
    private static bool Required => Environment.GetEnvironmentVariable("JELLY_REQUIRE_AUDIO") == "1";

    /// <summary>
    /// Returns a running sink or does not return: a missing tool or a failed start ends in a failed
    /// test when audio is required, and otherwise in a skip.
    /// </summary>
    private static PulseNullSink StartSinkOrSkip()
    {
        var missing = PulseNullSink.MissingTools();
        string? reason = missing;
        PulseNullSink? sink = null;
        if (missing == null)
        {
            try { sink = PulseNullSink.Start(); }
            catch (InvalidOperationException e) { reason = e.Message; }
        }
        if (sink != null) return sink;
        reason = "no real audio output can be set up here: " + reason;
        if (Required) Assert.Fail(reason + " (JELLY_REQUIRE_AUDIO=1)");
        Skip.If(true, reason);
        // Skip.If has already thrown; the compiler cannot know that and needs an ending for this
        // path.
        throw new InvalidOperationException("unreachable");
    }

    [SkippableFact]
    public void PlayedClipReachesTheOutputInRealTime()
    {
        using var sink = StartSinkOrSkip();
        sink.UseForThisProcess();
        // A device left open would keep its earlier connection, so it is closed before Open runs
        // against the new server.
        AudioDevice.Close();
        try
        {
            using var log = Log.Capture();
            Assert.True(AudioDevice.Open(), "the audio device should open on the null sink: " + string.Join(" | ", log.Warnings));
            sink.StartRecording();
            // Waits for 4410 recorded frames, a tenth of a second, so that the start of the tone
            // is not lost.
            WaitFor(() => sink.RecordedFrames > 44100 / 10, 5, "the recorder never delivered audio");

            // 0.4 s of a 660 Hz tone at a known level
            const int rate = 44100;
            const float level = 0.25f;
            var data = new float[(int)(0.4 * rate)];
            for (var i = 0; i < data.Length; i++) data[i] = level * MathF.Sin(2 * MathF.PI * 660 * i / rate);
            var voice = new AudioVoice { Clip = new AudioClip("tone", data, 1, rate) };
            var before = sink.RecordedFrames;
            var mixedBefore = AudioDevice.FramesMixed;
            voice.Play();
            WaitFor(() => !voice.IsPlaying, 5, "the voice never finished on the device");
            // A voice is finished once its samples are mixed, which is before they have passed
            // through the device and recorder buffers.
            Thread.Sleep(400);
            var heard = sink.StopRecording();

            Assert.True(AudioDevice.FramesMixed - mixedBefore >= data.Length, "the device did not pull the clip from the mixer");
            var tail = heard.AsSpan((int)Math.Min(before, heard.Length));
            // find where the tone sounds (20 ms windows above a tenth of its level)
            const int win = rate / 50;
            // -1 means no loud window yet; first is the start of the first one and last the end of
            // the latest, both in samples from the start of tail.
            int first = -1, last = -1;
            for (var w = 0; w + win <= tail.Length; w += win)
            {
                var rms = Rms(tail.Slice(w, win));
                if (rms > level * 0.1f)
                {
                    if (first < 0) first = w;
                    last = w + win;
                }
            }
            Assert.True(first >= 0, "nothing audible reached the output");
            var sounding = (last - first) / (double)rate;
            Assert.InRange(sounding, 0.3, 0.6); // paced like a sound card: the tone lasts its 0.4 s
            // Drops one 20 ms window at each end, as those may be only partly filled by the tone
            // and would lower the level.
            var body = tail.Slice(first + win, last - first - 2 * win);
            // A sine's RMS is its peak / sqrt(2), here 0.25 / 1.414 = 0.177, with 30% allowed
            // either way.
            Assert.InRange(Rms(body), level / MathF.Sqrt(2) * 0.7f, level / MathF.Sqrt(2) * 1.3f);
            // it is our tone, not noise: the energy sits at 660 Hz
            Assert.True(Goertzel(body, 660, rate) > 20 * Goertzel(body, 1000, rate));
        }
        finally
        {
            // Runs before the using declaration disposes the sink, so the device is closed while
            // its server is still alive.
            AudioDevice.Close();
        }
    }

    private static void WaitFor(Func<bool> condition, double seconds, string message)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, message);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Root of the mean square; an empty span gives 0, because the divisor is at least 1.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    /// <summary>
    /// Goertzel's recurrence gives the squared magnitude at one frequency without a full transform.
    /// The result grows with the span's length, so compare values taken over the same samples.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> x, double freq, int rate)
    {
        var k = 2 * Math.Cos(2 * Math.PI * freq / rate);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }
}
