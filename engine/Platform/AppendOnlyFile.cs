using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Appends whole records to a file with one write call each on a file opened for appending (O_APPEND on
/// Linux and macOS), so records from several writers never interleave or overwrite each other, and a
/// crash leaves at most the last record cut short. Elsewhere the runtime's append mode serves.
/// </summary>
public static partial class AppendOnlyFile
{
    private const int O_WRONLY = 0x1;
    private const int O_CREAT_LINUX = 0x40, O_APPEND_LINUX = 0x400, O_CLOEXEC_LINUX = 0x80000;
    private const int O_CREAT_MAC = 0x200, O_APPEND_MAC = 0x8, O_CLOEXEC_MAC = 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);

    /// <summary>Appends <paramref name="record"/> to the file (created when missing); an IOException tells why it could not.</summary>
    public static unsafe void Append(string path, ReadOnlySpan<byte> record)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int flags = OperatingSystem.IsLinux()
                ? O_WRONLY | O_CREAT_LINUX | O_APPEND_LINUX | O_CLOEXEC_LINUX
                : O_WRONLY | O_CREAT_MAC | O_APPEND_MAC | O_CLOEXEC_MAC;
            int fd = open(path, flags, Convert.ToInt32("644", 8));
            if (fd < 0) throw new IOException($"cannot open {path} for appending (errno {Marshal.GetLastPInvokeError()})");
            try
            {
                nint written;
                fixed (byte* p = record) written = write(fd, p, (nuint)record.Length);
                if (written != record.Length)
                    throw new IOException(written < 0
                        ? $"cannot write to {path} (errno {Marshal.GetLastPInvokeError()})"
                        : $"only {written} of {record.Length} bytes reached {path}");
            }
            finally
            {
                close(fd);
            }
            return;
        }
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        stream.Write(record);
    }
}
