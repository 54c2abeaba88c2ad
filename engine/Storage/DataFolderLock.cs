namespace Engine.Storage;

/// <summary>
/// Keeps one running copy of the app per data folder: an exclusive lock on a lock file in the folder,
/// held until disposed (the system drops it when the process ends, however it ends). A second copy on the
/// same folder gets <see cref="DataFolderInUseException"/> instead of saving over the first one's files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The folder's lock file.</summary>
    public string Path => _stream.Name;

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder when it is missing.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock that other processes see; the file itself stays empty
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
