namespace VelmoLib;

/// <summary>
/// What <see cref="Database"/> needs of the migration runner of the game: choose the steps newer than the
/// stored data version, pass each save file's JSON through them in ascending version order, and let go.
/// </summary>
public interface IDatabaseMigrator
{
    void initialize(int currentDBVersion);

    string migrate(string json, string fileName);

    void release();
}
