/*
 * Makes opening an audio device fail and checks that the game carries on silently, with sources
 * still ending on time. The environment has to be redirected before the device is opened, since
 * the native audio library reads it there.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public class NoDeviceTests : EngineTest
{
    /// <summary>
    /// Environment.SetEnvironmentVariable does not change the C environment on Unix, so native code
    /// would not see a value set that way.
    /// </summary>
    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [Fact]
    public void WithoutAnOutputTheGameRunsSilentWithOneWarningAndSourcesStillTakeTheirTime()
    {
        // point every output the audio library knows at nothing: no PulseAudio server, an empty ALSA set-up
        var dir = Directory.CreateTempSubdirectory("jelly-nodev").FullName;
        var emptyAlsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(emptyAlsa, "");
        setenv("PULSE_SERVER", "unix:" + Path.Combine(dir, "no-such-socket"), 1);
        setenv("ALSA_CONFIG_PATH", emptyAlsa, 1);
        AudioDevice.Close();
        try
        {
            Assert.False(AudioDevice.Open());
            Assert.False(AudioDevice.Open());
            // Open was called twice, yet the list must hold exactly one warning.
            Assert.Equal(["[AudioDevice::Open] No audio device could be opened; the game runs silent."], Logs.Warnings);

            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = new AudioClip("c", new float[22050 / 2], 1, 22050);
            source.Play();
            // The clip lasts 0.5 s, or 30 frames: it still plays after 29 and has ended after 31.
            Frames(29);
            Assert.True(source.IsPlaying);
            Frames(2);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            AudioDevice.Close();
            Directory.Delete(dir, true);
        }
    }
}
