using System.Globalization;
using Engine;
using VelmoLib;

/// <summary>
/// Builds the chain of migration steps for the stored data version: instantiates the template that carries
/// one step component per data version, keeps the steps newer than the stored major version (its first
/// three digits), and applies them in ascending order to each save file's JSON.
/// </summary>
public class DBMigrationManager : BaseSingleton<DBMigrationManager>, IDatabaseMigrator
{
    /// <summary>The template carrying the step components (set by the scene builder); none means no steps.</summary>
    public Prefab? _versionPrefab;

    private List<IMigration> _versionMigrationList = new();
    private GameObject? _runtimeGeneratedVersionPrefab;

    public IReadOnlyList<IMigration> versionMigrationList => _versionMigrationList;

    public void initialize(int currentDBVersion)
    {
        int major = bringThreeDigitsVersion(currentDBVersion);
        _versionMigrationList = new List<IMigration>();
        if (_versionPrefab is null)
            return;
        _runtimeGeneratedVersionPrefab = EngineObject.Instantiate(_versionPrefab);
        var steps = new List<BaseMigration>();
        foreach (BaseMigration step in _runtimeGeneratedVersionPrefab.GetComponents<BaseMigration>())
        {
            int version;
            try
            {
                version = int.Parse(step.GetType().Name.ToUpperInvariant().Replace("V", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Info(e.Message);
                continue;
            }
            if (major < version)
                steps.Add(step);
        }
        steps.Sort((a, b) => a.CompareTo(b));
        _versionMigrationList.AddRange(steps);
    }

    public string migrate(string json, string fileName)
    {
        Log.Info(string.Format("[DBMigrationManager::migrate] Original Data: '{0}'", json));
        foreach (IMigration step in _versionMigrationList)
        {
            json = step.migration(json, fileName);
            Log.Info(string.Format("[DBMigrationManager::migrate] Migrated to Version: '{0}' Filename: '{1}' Json: {2}", step.GetType().Name, fileName, json));
        }
        return json;
    }

    public void release()
    {
        Log.Info("[DBMigrationManager::release] Released.");
        _versionMigrationList.Clear();
        if (_runtimeGeneratedVersionPrefab is not null)
            EngineObject.Destroy(_runtimeGeneratedVersionPrefab);
        _runtimeGeneratedVersionPrefab = null;
    }

    /// <summary>
    /// The major version: the first three characters of the version's decimal text, read as a number.
    /// A version of fewer than three digits is its own major version.
    /// </summary>
    public int bringThreeDigitsVersion(int version)
    {
        string text = version.ToString(CultureInfo.InvariantCulture);
        return int.Parse(text.Length > 3 ? text[..3] : text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
