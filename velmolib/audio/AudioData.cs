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

    /// <summary>The asset of the first row keyed <paramref name="fx"/>; none when no row has that key.</summary>
    internal static BasicAudioSO? find(AudioData[] table, SoundFX fx)
    {
        foreach (var row in table)
            if (row.soundFX == fx) return row.audio;
        return null;
    }
}
