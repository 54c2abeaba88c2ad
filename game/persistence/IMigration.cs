/// <summary>One step of the save-data migration chain: turns the JSON of one save file into the next data version's.</summary>
public interface IMigration
{
    /// <param name="fileName">The save file's asset type name (for example DataSO), to tell the files apart.</param>
    string migration(string json, string fileName);
}
