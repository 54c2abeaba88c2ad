/*
 * Plays voices built from synthetic clips and checks the samples that come out of the mixer.
 * Constant supplies clips of a known level, and Render pulls interleaved stereo frames from
 * AudioDevice.Mix. Rendering also moves playing voices forward, so successive Render calls in a
 * test form one timeline, and their order and lengths matter. Several tests discard a first block
 * so that the start-up gain ramp stays out of the samples they assert on.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>What the device hears: voices rendered offline through the mixer.</summary>
public class AudioMixTests : EngineTest
{
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = AudioDevice.OutputRate)
    {
        var data = new float[frames * channels];
        // In a stereo clip the odd samples are the right side and get the negated value, so
        // swapped or merged channels would show.
        for (var i = 0; i < data.Length; i++) data[i] = channels == 2 && i % 2 == 1 ? -value : value;
        return new AudioClip("const", data, channels, rate);
    }

    private static float[] Render(int frames)
    {
        var buf = new float[frames * 2];
        AudioDevice.Mix(buf);
        return buf;
    }

    [Fact]
    public void VolumeAndGroupGainScaleTheOutputAndStereoKeepsItsSides()
    {
        var mixer = AudioMixer.CreateDefault();
        // -6.0206 dB is a gain of 0.5, so the mono voice should come out at 0.4 * 0.5 * 0.5 = 0.1
        // on both sides.
        mixer.SetFloat("SFXVolume", -6.0206f);
        var mono = new AudioVoice { Clip = Constant(0.4f, 10000), Volume = 0.5f, OutputGroup = mixer.FindMatchingGroups("SFX")[0] };
        mono.Play();
        Render(512); // the gain ramps from silence over the first block (no click)
        var out1 = Render(256);
        Assert.All(out1, s => Assert.Equal(0.1f, s, 4));

        // The mono clip is long enough to be still sounding here and would add to the stereo
        // samples below.
        mono.Stop();
        var stereo = new AudioVoice { Clip = Constant(0.3f, 10000, channels: 2) };
        stereo.Play();
        Render(512);
        var out2 = Render(16);
        for (var f = 0; f < 16; f++)
        {
            Assert.Equal(0.3f, out2[2 * f], 4);
            Assert.Equal(-0.3f, out2[2 * f + 1], 4);
        }
    }

    [Theory]
    [InlineData(1f, AudioDevice.OutputRate, 4410)]
    [InlineData(2f, AudioDevice.OutputRate, 2205)]
    [InlineData(0.5f, AudioDevice.OutputRate, 8820)]
    [InlineData(1f, 22050, 4410)]   // a 22 kHz clip plays for its own length at 44.1 kHz output
    public void AVoiceSoundsForItsClipLengthOverPitch(float pitch, int rate, int expectedFrames)
    {
        var frames = rate / 10; // 0.1 s of clip
        var voice = new AudioVoice { Clip = Constant(0.2f, frames, rate: rate), Pitch = pitch };
        voice.Play();
        var buf = Render(20000);
        var sounding = 0;
        // The clip holds a constant 0.2, so a nonzero left sample means the voice is sounding in
        // that frame.
        for (var f = 0; f < 20000; f++) if (buf[2 * f] != 0f) sounding++;
        Assert.InRange(sounding, expectedFrames - 2, expectedFrames + 2);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, AudioDevice.ActiveVoiceCount);
    }

    [Fact]
    public void LoopingVoiceWrapsWithoutAGapAndPauseHoldsThePosition()
    {
        var data = new float[100];
        // The ramp runs from 0.001 to 0.1 and contains no zero, so a zero in the output can only
        // be a gap at the wrap; 300 frames cover three passes of the 100-frame clip.
        for (var i = 0; i < data.Length; i++) data[i] = 0.001f * (i + 1);
        var voice = new AudioVoice { Clip = new AudioClip("ramp", data, 1, AudioDevice.OutputRate), Loop = true };
        voice.Play();
        Render(1000);
        var buf = Render(300);
        Assert.True(voice.IsPlaying);
        for (var f = 0; f < 300; f++) Assert.NotEqual(0f, buf[2 * f]);

        voice.Pause();
        var t = voice.Time;
        Assert.All(Render(500), s => Assert.Equal(0f, s));
        Assert.Equal(t, voice.Time);
        Assert.Equal(AudioVoiceState.Paused, voice.State);
        voice.UnPause();
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void LoudMomentsBendInsteadOfClipping()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("MasterVolume", 10f);
        // Four voices at 0.7 under +10 dB (gain 3.1623) sum to about 8.9, far above full scale,
        // yet the output has to stay between 0.95 and 1.
        for (var i = 0; i < 4; i++)
        {
            var v = new AudioVoice { Clip = Constant(0.7f, 20000), OutputGroup = mixer.Root };
            v.Play();
        }
        Render(1024);
        var buf = Render(256);
        Assert.All(buf, s => Assert.InRange(s, 0.95f, 1.0f));
    }

    [Fact]
    public void ChangingTheClipOfAPlayingVoiceSilencesIt()
    {
        var voice = new AudioVoice { Clip = Constant(0.2f, 5000) };
        voice.Play();
        voice.Clip = Constant(0.3f, 5000);
        Assert.False(voice.IsPlaying);
        Assert.All(Render(100), s => Assert.Equal(0f, s));
    }
}
