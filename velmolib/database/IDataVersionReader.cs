namespace VelmoLib;

/// <summary>
/// What <see cref="Database"/> needs to know of the game's data version: which asset of the save list
/// carries it, and how to read it from that asset (0 when it has none).
/// </summary>
public interface IDataVersionReader
{
    /// <summary>The index in the save list of the asset that carries the data version.</summary>
    int versionEntry { get; }

    int versionOf(BaseScriptableObject asset);
}
