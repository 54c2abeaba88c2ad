namespace Engine.Storage;

/// <summary>
/// Reads of files that a player or another program may have replaced with something else: only a regular
/// file is read (a pipe would block the game for ever, a device such as /dev/zero never ends), and never
/// more than a size the caller allows. Links to regular files are read as the files they point at.
/// </summary>
public static class RegularFile
{
    /// <summary>Whether <paramref name="path"/> names a regular file (after links).</summary>
    public static bool Exists(string path) => Posix.Available ? Posix.IsRegular(path) : File.Exists(path);

    /// <summary>
    /// The file's bytes. An <see cref="IOException"/> says why it cannot be read: missing, not a regular
    /// file, larger than <paramref name="maxBytes"/>, or the system's reason.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var bytes = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        // the size asked of the system may be stale (a file that grows while it is read): the cap holds on what is read
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes) throw TooLarge(maxBytes);
            bytes.Write(buffer, 0, n);
        }
        return bytes.ToArray();
    }

    private static FileStream OpenRead(string path, long maxBytes)
    {
        if (!Posix.Available)
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException("there is no such file", path);
            if (info.Length > maxBytes) throw TooLarge(maxBytes);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        }
        // without blocking: opening a pipe for reading would otherwise wait for a writer
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK, out int errno);
        if (fd < 0)
            throw errno == 2 ? new FileNotFoundException("there is no such file", path) : new IOException($"it cannot be opened (errno {errno})");
        bool regular;
        long size;
        try
        {
            regular = Posix.IsRegular(fd, out size);
        }
        catch
        {
            Posix.close(fd);
            throw;
        }
        if (!regular)
        {
            Posix.close(fd);
            throw new IOException("it is not a regular file");
        }
        if (size > maxBytes)
        {
            Posix.close(fd);
            throw TooLarge(maxBytes);
        }
        return new FileStream(Posix.Handle(fd), FileAccess.Read, 1);
    }

    private static IOException TooLarge(long maxBytes) => new($"it is larger than the {maxBytes / (1024 * 1024)} MB a file of this kind may have");
}
