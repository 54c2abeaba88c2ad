namespace VelmoLib;

/// <summary>One row of a sound-effect table.</summary>
[Serializable]
public struct AudioData
{
    public SoundFX soundFX;
    public BasicAudioSO audio;

    public AudioData(SoundFX soundFX, BasicAudioSO audio)
    {
        this.soundFX = soundFX;
        this.audio = audio;
    }
}
