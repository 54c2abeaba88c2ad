namespace Engine.Storage;

/// <summary>
/// Keeps one running copy of the app per data folder: an exclusive lock on a lock file in the folder,
/// held until disposed (the system drops it when the process ends, however it ends). A second copy on the
/// same folder gets <see cref="DataFolderInUseException"/> instead of saving over the first one's files.
/// The lock file is the folder's own: a link planted under its name is never followed (that would create
/// or lock a file wherever it points); it is removed, with one warning, and a plain lock file takes its place.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The folder's lock file.</summary>
    public string Path { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder when it is missing.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        if (!Posix.Available) return AcquireWithRuntime(folder, path);
        int flags = Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK;
        int fd = Posix.Open(path, flags, out int errno);
        if (fd < 0 && errno == Posix.ELOOP)
        {
            Log.Warning($"[DataFolderLock::Acquire] {path} is a link; it is not followed, but replaced by a plain lock file");
            if (!Posix.Unlink(path)) throw new IOException($"{path} is a link and cannot be removed");
            fd = Posix.Open(path, flags, out errno);
        }
        if (fd < 0) throw new IOException($"cannot open {path} (errno {errno})");
        var stream = new FileStream(Posix.Handle(fd), FileAccess.ReadWrite, 1);
        try
        {
            if (!Posix.IsRegular(fd, out _)) throw new IOException($"{path} is not a regular file");
            if (!Posix.TryLock(fd, out int lockErrno))
            {
                if (lockErrno == Posix.EWOULDBLOCK) throw new DataFolderInUseException(folder, new IOException($"{path} is locked"));
                throw new IOException($"cannot lock {path} (errno {lockErrno})");
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new DataFolderLock(stream, path);
    }

    private static DataFolderLock AcquireWithRuntime(string folder, string path)
    {
        try
        {
            // FileShare.None is an exclusive lock that other processes see; the file itself stays empty
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
