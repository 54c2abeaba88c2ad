/*
 * Checks play, stop, pitch, looping and disabling of audio sources while no output device is open.
 * Progress then comes from the frames the tests step with Frames, at 60 to the second, so
 * durations are asserted as frame counts. The tests also read AudioDevice.ActiveVoiceCount, to see
 * that a destroyed source or a world reset leaves no voice behind.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>Without a device the sources still play for their clip's length, frame by frame.</summary>
public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// The samples are all zero, as these tests look at timing and state, not at sound. The length
    /// in samples is cut to a whole number.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 22050) => new("clip", new float[(int)(seconds * rate)], 1, rate);

    private static AudioSource NewSource()
    {
        var go = new GameObject("speaker");
        return go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The expected count is length / pitch * 60, so 0.5 s at pitch 2 takes 15 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 30)]
    [InlineData(0.5f, 2f, false, 15)]
    [InlineData(0.5f, 0.5f, false, 60)]
    [InlineData(0.25f, 1f, true, 300)]   // a loop never ends on its own
    public void SourcePlaysForItsClipLengthInFrames(float length, float pitch, bool loop, int expectedFrames)
    {
        Assert.False(AudioDevice.IsOpen);
        var source = NewSource();
        source.Clip = Clip(length);
        source.Pitch = pitch;
        source.Loop = loop;
        Frames();
        source.Play();
        var frames = 0;
        // The cap of 300 frames is what ends the wait for the looping case.
        while (source.IsPlaying && frames < 300)
        {
            Frames();
            frames++;
        }
        Assert.InRange(frames, expectedFrames - 1, expectedFrames);
    }

    [Fact]
    public void AudioFollowsRealTimeNotTheGameTimeScale()
    {
        var source = NewSource();
        source.Clip = Clip(0.5f);
        source.Play();
        Time.TimeScale = 0f;
        // 20 frames are 0.33 s, still inside the 0.5 s clip; 12 more make 0.53 s, past its end,
        // although game time stands still.
        Frames(20);
        Assert.True(source.IsPlaying);
        Frames(12);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingOrDestroyingStopsAndADisabledSourceDoesNotPlay()
    {
        var source = NewSource();
        source.Clip = Clip(2f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(Logs.Warnings, w => w.StartsWith("[AudioSource::Play]"));

        // The source has to be playing again, or the checks after the destroy would pass without
        // showing anything.
        source.Enabled = true;
        source.Play();
        EngineObject.DestroyImmediate(source.GameObject);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioDevice.ActiveVoiceCount);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothingAndStopRewinds()
    {
        var source = NewSource();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = Clip(1f);
        source.Play();
        // 30 frames are half a second, so the position is near 0.5 s before Stop takes it back to
        // 0.
        Frames(30);
        Assert.InRange(source.Time, 0.45f, 0.55f);
        source.Stop();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void WorldResetSilencesEveryVoice()
    {
        var source = NewSource();
        source.Clip = Clip(1f);
        // A looping voice does not run out by itself, so the drop to 0 must come from the reset.
        source.Loop = true;
        source.Play();
        Assert.Equal(1, AudioDevice.ActiveVoiceCount);
        World.Reset();
        Assert.Equal(0, AudioDevice.ActiveVoiceCount);
    }
}
