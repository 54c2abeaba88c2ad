using VelmoLib;

/// <summary>The game's data version is the <see cref="DataSO.version"/> of the progress record in the save list.</summary>
public sealed class DataSOVersionReader : IDataVersionReader
{
    public DataSOVersionReader(int progressEntry) => versionEntry = progressEntry;

    public int versionEntry { get; }

    public int versionOf(BaseScriptableObject asset) => asset is DataSO data ? data.version : 0;
}
