using Engine;
using Engine.Storage;

namespace TestSupport;

/// <summary>
/// An engine test whose persistent data folder is a fresh empty folder, removed afterwards; the network
/// reads as reachable unless a test says otherwise.
/// </summary>
public abstract class DataFolderTest : EngineTest
{
    protected DataFolderTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "jelly-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Override(DataDir);
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    protected string DataDir { get; }

    /// <summary>A path inside the data folder's "savedata" folder.</summary>
    protected string SaveFile(string name) => Path.Combine(DataDir, "savedata", name);

    /// <summary>The files whose names start with <paramref name="prefix"/> in the given folder.</summary>
    protected static string[] FilesStartingWith(string folder, string prefix) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)).OrderBy(f => f).ToArray()
            : Array.Empty<string>();

    public override void Dispose()
    {
        base.Dispose();
        DataFolder.Override(null);
        Connectivity.Override = null;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
