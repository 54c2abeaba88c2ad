using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// Appends whole records to a file with one write call each on a file opened for appending (O_APPEND on
/// Linux and macOS), so records from several writers never interleave or overwrite each other, and a
/// crash leaves at most the last record cut short, and the next run's first record can start on a line of its own. The
/// file is opened only as what it is meant to be: a link planted under its name is not followed (nothing
/// is written through it, and no file is created where it points) and anything but a regular file, a pipe
/// say, is refused. Elsewhere the runtime's append mode serves.
/// </summary>
public static class AppendOnlyFile
{
    /// <summary>
    /// Appends <paramref name="record"/> (one or more lines, ending in a line feed) to the file, created
    /// when missing. An <see cref="IOException"/> tells why it could not; <see cref="LinkedFileException"/>
    /// when the name is a link. With <paramref name="endTornLine"/> a file that ends inside a line (a writer
    /// killed in the middle of a record) first gets the line feed that ends it; only for the first record of
    /// a run, while no other writer can be half-way through one.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> record, bool endTornLine = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!Posix.Available)
        {
            using var fallback = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            fallback.Write(record);
            return;
        }
        // read and write: the last byte is read to see whether the file ends inside a line
        int fd = Posix.Open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_APPEND | Posix.O_NOFOLLOW | Posix.O_NONBLOCK, out int errno);
        if (fd < 0)
        {
            if (errno == Posix.ELOOP) throw new LinkedFileException(path);
            throw new IOException($"cannot open {path} for appending (errno {errno})");
        }
        try
        {
            if (!Posix.IsRegular(fd, out long size)) throw new IOException($"{path} is not a regular file");
            bool torn = endTornLine && size > 0 && Posix.ReadByteAt(fd, size - 1) is var last && last >= 0 && last != '\n';
            // one write call for the whole record, the line feed that ends a torn line included;
            // O_APPEND puts it at the end even when another writer got there first
            byte[] bytes = new byte[record.Length + (torn ? 1 : 0)];
            if (torn) bytes[0] = (byte)'\n';
            record.CopyTo(bytes.AsSpan(torn ? 1 : 0));
            nint written = Posix.Write(fd, bytes, out int writeErrno);
            if (written != bytes.Length)
                throw new IOException(written < 0
                    ? $"cannot write to {path} (errno {writeErrno})"
                    : $"only {written} of {bytes.Length} bytes reached {path}");
        }
        finally
        {
            Posix.close(fd);
        }
    }
}

/// <summary>A file of the app's that is a link in its folder, and so is not opened.</summary>
public sealed class LinkedFileException(string path)
    : IOException($"{path} is a link, not a file of the game's own; it is not followed");
