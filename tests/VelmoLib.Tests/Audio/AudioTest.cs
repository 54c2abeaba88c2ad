/*
 * Builds what the audio tests share: clips of zero samples, sources, sound assets, and a manager
 * wired by hand through its underscore fields. A test asks for these pieces and can then change
 * the sound setting by sending the same event a settings screen would.
 */
using Engine;
using Engine.Audio;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests.Audio;

/// <summary>A small audio scene: clips of known length, sources, and an audio manager filled in before it wakes.</summary>
public abstract class AudioTest : EngineTest
{
    protected sealed class Settings(bool sound) : ISoundSettings
    {
        public bool sound { get; } = sound;
    }

    /// <summary>
    /// The sample count is the length times the rate, cut to a whole number: 0.5 seconds gives
    /// 11025 samples.
    /// </summary>
    protected static AudioClip Clip(string name, float seconds = 0.5f) =>
        new(name, new float[(int)(seconds * 22050)], 1, 22050);

    protected static AudioSource Source(string name = "source") => new GameObject(name).AddComponent<AudioSource>();

    protected static BasicAudioSO Asset(params AudioClip?[] clips) => new() { name = "asset", _clips = clips.ToList() };

    protected static AudioManager Manager(bool? sound = true, AudioMixer? mixer = null, bool withMixer = true)
    {
        var go = new GameObject("AudioManager");
        // Switched off before the component is added, so the manager wakes with its fields set
        // when the object is switched on below.
        go.SetActive(false);
        var m = go.AddComponent<AudioManager>();
        m._dataSO = sound is { } s ? new Settings(s) : null;
        m._mixer = withMixer ? mixer ?? AudioMixer.CreateDefault() : null;
        var parent = new GameObject("pool");
        parent.Transform.SetParent(go.Transform, false);
        m._audioParent = parent;
        go.SetActive(true);
        return m;
    }

    protected static void SendSoundState(bool on)
    {
        var sender = new GameObject("settings screen").AddComponent<Dummy>();
        sender.dispatchEvent(AudioManager.SETTINGS_SOUND_STATE_CHANED, on);
    }

    protected sealed class Dummy : Behaviour;
}
