using VelmoLib;

/// <summary>Reads the sound switch for the audio manager; the game passes its progress record's flag here.</summary>
public sealed class DataSOSoundSettings : ISoundSettings
{
    private readonly Func<bool> _read;

    public DataSOSoundSettings(Func<bool> read) => _read = read;

    public bool sound => _read();
}
