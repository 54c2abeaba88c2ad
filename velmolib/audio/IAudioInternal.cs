using Engine.Audio;

namespace VelmoLib;

/// <summary>Playback steps of a sound asset that only the audio manager calls, once it decided the sound may play.</summary>
public interface IAudioInternal
{
    void playInternal(AudioSource source);
    void stopInternal();
    void playBatchInternal(AudioSource source);
}
