/*
 * Plays AudioVoice objects and pulls the result out of AudioDevice.Mix into a buffer, so no sound
 * hardware is involved. Each test builds a clip of known shape, starts a voice, calls Render to
 * move the mixer forward and checks the interleaved stereo output. Mixer state carries over from
 * one Render to the next: gain ramps, fading sounds and the limiter all need frames rendered
 * before they settle. That is why many tests render and discard a block before they measure.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>What the device hears: voices rendered offline through the mixer.</summary>
public class AudioMixTests : EngineTest
{
    /// <summary>
    /// In a stereo clip the right channel gets the negated value, so swapped or merged sides show
    /// up in the output.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = AudioDevice.OutputRate)
    {
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++) data[i] = channels == 2 && i % 2 == 1 ? -value : value;
        return new AudioClip("const", data, channels, rate);
    }

    /// <summary>
    /// Returns two floats per frame, left at 2f and right at 2f + 1. Each call advances the playing
    /// voices by that many output frames.
    /// </summary>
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
        // -6.0206 dB is a factor of 10^(-6.0206 / 20) = 0.5, so the output is 0.4 (clip) * 0.5
        // (volume) * 0.5 (group) = 0.1.
        mixer.SetFloat("SFXVolume", -6.0206f);
        var mono = new AudioVoice { Clip = Constant(0.4f, 10000), Volume = 0.5f, OutputGroup = mixer.FindMatchingGroups("SFX")[0] };
        mono.Play();
        Render(512); // the gain ramps from silence over the first block (no click)
        var out1 = Render(256);
        Assert.All(out1, s => Assert.Equal(0.1f, s, 4));

        mono.Stop();
        var stereo = new AudioVoice { Clip = Constant(0.3f, 10000, channels: 2) };
        stereo.Play();
        // Covers both the fade of the stopped mono voice and the rise of the stereo one, so only
        // the settled stereo level is measured.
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
        // Output frames are clip frames * (output rate / clip rate) / pitch. At 22050 Hz that is
        // 2205 * 2 / 1 = 4410; at 44100 Hz and pitch 2 it is 4410 / 2 = 2205.
        var frames = rate / 10; // 0.1 s of clip
        var voice = new AudioVoice { Clip = Constant(0.2f, frames, rate: rate), Pitch = pitch };
        voice.Play();
        var buf = Render(20000);
        var sounding = 0;
        // The clip is a non-zero constant, so a non-zero left sample means that the voice sounds
        // in that frame.
        for (var f = 0; f < 20000; f++) if (buf[2 * f] != 0f) sounding++;
        Assert.InRange(sounding, expectedFrames - 2, expectedFrames + 2);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, AudioDevice.ActiveVoiceCount);
    }

    [Fact]
    public void LoopingVoiceWrapsWithoutAGapAndPauseHoldsThePosition()
    {
        var data = new float[100];
        // The ramp starts at 0.001 rather than 0, so a zero in the output can only be a gap, also
        // where the 100-sample loop wraps.
        for (var i = 0; i < data.Length; i++) data[i] = 0.001f * (i + 1);
        var voice = new AudioVoice { Clip = new AudioClip("ramp", data, 1, AudioDevice.OutputRate), Loop = true };
        voice.Play();
        Render(1000);
        var buf = Render(300);
        Assert.True(voice.IsPlaying);
        for (var f = 0; f < 300; f++) Assert.NotEqual(0f, buf[2 * f]);

        voice.Pause();
        // Read after Pause, so the check below shows that rendering the fade-out does not move the
        // reported position.
        var t = voice.Time;
        Render(AudioDevice.GainRampFrames); // what sounded fades out
        Assert.All(Render(500), s => Assert.Equal(0f, s));
        Assert.Equal(t, voice.Time);
        Assert.Equal(AudioVoiceState.Paused, voice.State);
        voice.UnPause();
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void LoudMomentsAreTurnedDownUnderTheCeilingAndQuietOnesPassUntouched()
    {
        var mixer = AudioMixer.CreateDefault();
        // +10 dB is a factor of about 3.16. Four sines of 0.7 in phase add up to 2.8, which makes
        // a peak near 8.9 without a limiter.
        mixer.SetFloat("MasterVolume", 10f);
        var loud = new List<AudioVoice>();
        for (var i = 0; i < 4; i++)
        {
            var v = new AudioVoice { Clip = Sine(0.7f, 440, 40000), OutputGroup = mixer.Root };
            v.Play();
            loud.Add(v);
        }
        var buf = Render(8000);
        Assert.All(buf, s => Assert.InRange(MathF.Abs(s), 0f, AudioDevice.Ceiling + 1e-5f));
        // turned down, not silenced: the loud moment still reaches the ceiling
        Assert.InRange(buf[^2000..].Max(MathF.Abs), AudioDevice.Ceiling - 0.02f, AudioDevice.Ceiling + 1e-5f);

        foreach (var v in loud) v.Stop();
        Render(2 * AudioDevice.OutputRate); // the limiter lets go
        var quiet = new AudioVoice { Clip = Constant(0.3f, 10000) };
        quiet.Play();
        Render(512);
        Assert.All(Render(256), s => Assert.Equal(0.3f, s, 3));
    }

    private static AudioClip Sine(float amplitude, float hz, int frames)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / AudioDevice.OutputRate);
        return new AudioClip("sine", data, 1, AudioDevice.OutputRate);
    }

    /// <summary>Largest step between neighbouring output samples of one channel.</summary>
    private static float LargestStep(float[] stereo)
    {
        var largest = 0f;
        // Looks at the left channel only: index 2f and the frame before it at 2f - 2.
        for (var f = 1; f < stereo.Length / 2; f++) largest = MathF.Max(largest, MathF.Abs(stereo[2 * f] - stereo[2 * f - 2]));
        return largest;
    }

    // A 440 Hz sine at 0.5 moves at most 0.031 between samples; cutting it at its crest jumps by 0.5.
    [Theory]
    [InlineData("start")]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("unpause")]
    [InlineData("restart")]
    [InlineData("new clip")]
    [InlineData("volume to zero")]
    [InlineData("mute")]
    public void NoStartStopOrChangeOfAVoiceJumps(string change)
    {
        var voice = new AudioVoice { Clip = Sine(0.5f, 440, 200000), Loop = true };
        var rendered = new List<float>();
        // Blocks are joined into one list so that a jump at the border between two renders, where
        // the change takes effect, is measured too.
        void Go(int frames) => rendered.AddRange(Render(frames));
        if (change != "start")
        {
            voice.Play();
            // 1025 frames * 440 / 44100 = 10.23 periods, close to the crest at 10.25, where a hard
            // cut would jump the furthest.
            Go(1000 + 25); // lands near a crest of the sine
        }
        switch (change)
        {
            case "start": voice.Play(); break;
            case "stop": voice.Stop(); break;
            case "pause": voice.Pause(); break;
            // The 700 frames in between let the pause be heard, so the resume is tested as a rise
            // of its own.
            case "unpause": voice.Pause(); Go(700); voice.UnPause(); break;
            case "restart": voice.Play(); break;
            case "new clip": voice.Clip = Sine(0.5f, 440, 200000); voice.Play(); break;
            case "volume to zero": voice.Volume = 0f; break;
            case "mute": voice.Mute = true; break;
        }
        Go(1500);
        // The limit lies above the sine's own 0.031 per sample and far below the 0.5 of a hard
        // cut.
        Assert.InRange(LargestStep(rendered.ToArray()), 0f, 0.05f);
        Assert.InRange(rendered.Max(MathF.Abs), 0.2f, 0.5f); // it did sound
    }

    [Fact]
    public void AStoppedVoiceIsStoppedAtOnceWhileItsSoundFades()
    {
        var voice = new AudioVoice { Clip = Constant(0.4f, 100000), Loop = true };
        voice.Play();
        Render(1000);
        voice.Stop();
        Assert.Equal(AudioVoiceState.Stopped, voice.State);
        // State and voice count change without any rendering; the fade that follows no longer
        // counts as an active voice.
        Assert.Equal(0, AudioDevice.ActiveVoiceCount);
        var fade = Render(AudioDevice.GainRampFrames + 10);
        Assert.True(fade[0] > 0.35f && fade[0] <= 0.4f, $"the fade starts where the sound was ({fade[0]})");
        // The second float from the end is the left sample of the last frame, which lies past the
        // end of the ramp.
        Assert.Equal(0f, fade[^2]);
        Assert.All(Render(100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ChangingTheClipOfAPlayingVoiceSilencesIt()
    {
        var voice = new AudioVoice { Clip = Constant(0.2f, 5000) };
        voice.Play();
        // Nothing was rendered since Play, so there is no sound to fade and the output must be
        // zero from the first frame.
        voice.Clip = Constant(0.3f, 5000);
        Assert.False(voice.IsPlaying);
        Assert.All(Render(100), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Channels, pitch and loop. The clips run at 22050 Hz, so pitch 0.73 advances 0.365 clip
    /// frames per output frame, and at pitch 1.5 the clip ends after 4000 of the 5000 rendered
    /// frames.
    /// </summary>
    public static TheoryData<int, float, bool> SixteenBitCases => new()
    {
        { 1, 1f, false },
        { 1, 0.73f, true },
        { 2, 1f, true },
        { 2, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(SixteenBitCases))]
    public void ASixteenBitClipSoundsBitForBitLikeItsFloatDecode(int channels, float pitch, bool loop)
    {
        var rng = new Random(7);
        var pcm = new short[3000 * channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)rng.Next(short.MinValue, short.MaxValue + 1);
        // Pins both ends of the range, -1 and 32767 / 32768, whatever the random numbers were.
        pcm[0] = short.MinValue;
        pcm[1] = short.MaxValue;
        var floats = pcm.Select(s => s / 32768f).ToArray();

        float[] Play(AudioClip clip)
        {
            var voice = new AudioVoice { Clip = clip, Pitch = pitch, Loop = loop, Volume = 0.5f }; // under the limiter's ceiling
            voice.Play();
            var heard = Render(5000);
            voice.Stop();
            // Lets the stopped voice fade out completely; otherwise its tail would be mixed into
            // the second clip's render and break the exact comparison.
            Render(AudioDevice.GainRampFrames * 2);
            return heard;
        }

        var fromPcm = Play(new AudioClip("pcm", pcm, channels, 22050));
        var fromFloats = Play(new AudioClip("floats", floats, channels, 22050));
        // Without this, two silent renders would compare equal and pass.
        Assert.Contains(fromPcm, s => s != 0f);
        Assert.Equal(fromFloats, fromPcm);
    }
}
