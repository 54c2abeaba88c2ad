namespace Engine.Storage;

/// <summary>
/// File writes that never leave a half-written file behind: the new content goes to a temporary file in
/// the same folder, is flushed to the disk, and only then renamed over the old file. A crash or power loss
/// at any moment leaves either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Suffix of the temporary file written next to the target before it replaces it. Its full name is
    /// "name.RANDOM.tmp", new for every write, and it is only ever created fresh: whatever another program
    /// placed beside the target (a link, a left-over file) is never opened or written through.
    /// </summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of a damaged file moved aside by <see cref="KeepAside"/>, before its time stamp.</summary>
    public const string AsideSuffix = ".corrupt-";

    /// <summary>
    /// Fault injection for tests: called with (temporary path, target path) after the temporary file is
    /// complete and before the rename. Throwing from it stands for a crash at that moment.
    /// </summary>
    internal static Action<string, string>? BeforeReplace;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = System.IO.Path.GetFullPath(path);
        string folder = System.IO.Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TempPathFor(full);
        // CreateNew fails on any existing entry, a link included, and then nothing is written or deleted
        var created = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (var stream = created)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp, full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Whether <see cref="WriteAllBytes"/> could write <paramref name="path"/> now: null when a temporary
    /// file can be made beside it (and is removed again), else the system's reason. The target is not touched.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) return "it is a folder";
        string temp = TempPathFor(full);
        try
        {
            new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string TempPathFor(string full) =>
        full + "." + System.IO.Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal) + TempSuffix;

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a file that could not be read out of the way, under a new name beside the old one
    /// ("name.corrupt-yyyyMMdd-HHmmss", with a counter if that exists), so that nothing the player had is
    /// destroyed and the next save can write a good file under the original name. Returns the new path.
    /// </summary>
    public static string KeepAside(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string target = FreeAsidePath(full);
        File.Move(full, target, overwrite: false);
        return target;
    }

    /// <summary>
    /// Like <see cref="KeepAside"/> but leaves the file where it is: for a file that was partly read, whose
    /// readable part must stay in place until a good file replaces it. Returns the copy's path.
    /// </summary>
    public static string CopyAside(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string target = FreeAsidePath(full);
        File.Copy(full, target, overwrite: false);
        return target;
    }

    /// <summary>"full.corrupt-yyyyMMdd-HHmmss", or with "-2", "-3"... after it when that name is taken.</summary>
    private static string FreeAsidePath(string full)
    {
        string stem = full + AsideSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
