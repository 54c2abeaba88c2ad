using VelmoLib;

/// <summary>The progress record's sound switch as the audio manager reads it (the library does not know the record).</summary>
public sealed class DataSOSoundSettings : ISoundSettings
{
    private readonly DataSO _dataSO;

    public DataSOSoundSettings(DataSO dataSO) => _dataSO = dataSO;

    public bool sound => _dataSO.sound;
}
