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
        AudioDevice.Close();
        try
        {
            using var log = Log.Capture();
            Assert.True(AudioDevice.Open(), "the audio device should open on the null sink: " + string.Join(" | ", log.Warnings));
            sink.StartRecording();
            WaitFor(() => sink.RecordedFrames > 44100 / 10, "the recorder never delivered audio");

            // 0.4 s of a 660 Hz tone at a known level
            const int rate = 44100;
            const float level = 0.25f;
            var data = new float[(int)(0.4 * rate)];
            for (var i = 0; i < data.Length; i++) data[i] = level * MathF.Sin(2 * MathF.PI * 660 * i / rate);
            var voice = new AudioVoice { Clip = new AudioClip("tone", data, 1, rate) };
            var before = sink.RecordedFrames;
            var mixedBefore = AudioDevice.FramesMixed;
            voice.Play();
            WaitFor(() => !voice.IsPlaying, "the voice never finished on the device");
            // the device and the recorder each hold a little audio back: wait until the tone has been heard to its end
            WaitFor(() => sink.Recorded()[(int)before..] is var sofar && Sounding(sofar, level) is { Count: > 0 } heard && heard[^1] + Window + QuietAfter <= sofar.Length,
                "the recorder never heard the tone end");
            var tail = sink.StopRecording()[(int)before..];

            Assert.True(AudioDevice.FramesMixed - mixedBefore >= data.Length, "the device did not pull the clip from the mixer");
            var windows = Sounding(tail, level);
            Assert.True(windows.Count > 0, "nothing audible reached the output");
            // paced like a sound card: the tone sounds for its 0.4 s (counted window by window, so that a gap a
            // loaded machine leaves in the output stretches nothing)
            var sounding = windows.Count * (double)Window / rate;
            Assert.InRange(sounding, 0.3, 0.6);
            // the windows inside the tone (its first and last are partly silent): its level, and our tone, not noise
            var body = windows.Skip(1).SkipLast(1).SelectMany(w => tail.Skip(w).Take(Window)).ToArray();
            Assert.InRange(Rms(body), level / MathF.Sqrt(2) * 0.7f, level / MathF.Sqrt(2) * 1.3f);
            Assert.True(Goertzel(body, 660, rate) > 20 * Goertzel(body, 1000, rate));
        }
        finally
        {
            AudioDevice.Close();
        }
    }

    /// <summary>20 ms windows of the recording.</summary>
    private const int Window = 44100 / 50;

    /// <summary>How much quiet after the tone shows that it has ended.</summary>
    private const int QuietAfter = 44100 / 5;

    /// <summary>The starts of the windows where the tone sounds (above a tenth of its level).</summary>
    private static List<int> Sounding(ReadOnlySpan<float> heard, float level)
    {
        var windows = new List<int>();
        for (var w = 0; w + Window <= heard.Length; w += Window)
            if (Rms(heard.Slice(w, Window)) > level * 0.1f) windows.Add(w);
        return windows;
    }

    /// <summary>Waits until <paramref name="condition"/> holds; a minute without it means it never will.</summary>
    private static void WaitFor(Func<bool> condition, string message)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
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
