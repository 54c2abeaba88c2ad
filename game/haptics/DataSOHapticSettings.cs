using VelmoLib;

/// <summary>The progress record's haptics switch as the haptic manager reads it (the library does not know the record).</summary>
public sealed class DataSOHapticSettings : IHapticSettings
{
    private readonly DataSO _dataSO;

    public DataSOHapticSettings(DataSO dataSO) => _dataSO = dataSO;

    public bool disableHaptic => _dataSO.disableHaptic;
}
