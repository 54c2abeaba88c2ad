using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The few system calls the file helpers need beyond what the runtime offers: opening without following
/// a link and without blocking on a pipe, asking what kind of file an open descriptor is, and a lock on a
/// descriptor. Linux (x64 and arm64) and macOS; elsewhere <see cref="Available"/> is false and callers
/// keep the runtime's own file calls.
/// </summary>
internal static unsafe partial class Posix
{
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    private static bool Mac => OperatingSystem.IsMacOS();

    private static bool Arm64Linux => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
    public static int O_CREAT => Mac ? 0x200 : 0x40;
    public static int O_EXCL => Mac ? 0x800 : 0x80;
    public static int O_APPEND => Mac ? 0x8 : 0x400;
    public static int O_NONBLOCK => Mac ? 0x4 : 0x800;
    public static int O_CLOEXEC => Mac ? 0x1000000 : 0x80000;
    public static int O_NOFOLLOW => Mac ? 0x100 : Arm64Linux ? 0x8000 : 0x20000;

    /// <summary>The error of opening a link with <see cref="O_NOFOLLOW"/>.</summary>
    public static int ELOOP => Mac ? 62 : 40;
    public static int EWOULDBLOCK => Mac ? 35 : 11;
    public static int ENXIO => 6;

    // the runtime's own native shim reports the file type in portable bits (the second int of its status record)
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static partial nint pread(int fd, byte* buffer, nuint count, long offset);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unlink(string path);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int SystemNative_FStat(nint fd, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SystemNative_Stat(string path, byte* status);

    /// <summary>Opens a file; the descriptor, or -1 with <paramref name="errno"/> set.</summary>
    public static int Open(string path, int flags, out int errno, int mode = 0x1A4 /* rw-r--r-- */)
    {
        int fd = open(path, flags | O_CLOEXEC, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>One write call; the bytes written, or -1 with <paramref name="errno"/> set.</summary>
    public static nint Write(int fd, ReadOnlySpan<byte> bytes, out int errno)
    {
        nint n;
        fixed (byte* p = bytes) n = write(fd, p, (nuint)bytes.Length);
        errno = n < 0 ? Marshal.GetLastPInvokeError() : 0;
        return n;
    }

    /// <summary>The byte at <paramref name="offset"/>, or -1 when there is none or it cannot be read.</summary>
    public static int ReadByteAt(int fd, long offset)
    {
        byte b;
        return pread(fd, &b, 1, offset) == 1 ? b : -1;
    }

    /// <summary>Removes a directory entry itself (a link, never what it points at); false when it could not.</summary>
    public static bool Unlink(string path) => unlink(path) == 0;

    /// <summary>An exclusive lock on the descriptor without waiting; false when another process holds it.</summary>
    public static bool TryLock(int fd, out int errno)
    {
        bool ok = flock(fd, LOCK_EX | LOCK_NB) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    /// <summary>Whether the open descriptor is a regular file, and its size.</summary>
    public static bool IsRegular(int fd, out long size)
    {
        byte* status = stackalloc byte[512];
        if (SystemNative_FStat(fd, status) != 0) throw new IOException($"cannot ask what kind of file it is (errno {Marshal.GetLastPInvokeError()})");
        size = *(long*)(status + 16);
        return (*(int*)(status + 4) & S_IFMT) == S_IFREG;
    }

    /// <summary>Whether the path (following links) names a regular file; false when it names nothing.</summary>
    public static bool IsRegular(string path)
    {
        byte* status = stackalloc byte[512];
        return SystemNative_Stat(path, status) == 0 && (*(int*)(status + 4) & S_IFMT) == S_IFREG;
    }

    /// <summary>The descriptor as a handle the runtime's streams take (closed with the handle).</summary>
    public static SafeFileHandle Handle(int fd) => new((nint)fd, ownsHandle: true);
}
