namespace Engine.Storage;

/// <summary>
/// Reads a save file the way every save store of the app does: a file over <see cref="MaxBytes"/> is
/// damaged (no save of this app comes near it; reading it whole would stall the start and fill the
/// memory); a read that fails for a passing reason (the file held by another program, a read error) is
/// tried again briefly before it is given up.
/// </summary>
public static class SaveFileReader
{
    /// <summary>The largest save file that is read: 1 MiB.</summary>
    public const long MaxBytes = 1L << 20;

    /// <summary>How much of a save's text goes into a log line.</summary>
    public const int LogExcerptChars = 300;

    /// <summary>Reads tried before an unreadable file is given up.</summary>
    internal static int Attempts = 3;

    internal static TimeSpan RetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The file's bytes. Throws <see cref="InvalidDataException"/> when the file is too large (damaged), and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                long length = stream.Length;
                if (length > MaxBytes)
                    throw new InvalidDataException($"the file is {length} bytes, more than the {MaxBytes} bytes a save may have");
                var bytes = new byte[length];
                stream.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (attempt < Attempts && IsPassing(e))
            {
                Thread.Sleep(RetryDelay);
            }
        }
    }

    private static bool IsPassing(Exception e) =>
        e is UnauthorizedAccessException
        || e is IOException and not FileNotFoundException and not DirectoryNotFoundException and not EndOfStreamException;

    /// <summary>The start of a save's text for a log line: at most <see cref="LogExcerptChars"/> characters.</summary>
    public static string Excerpt(string text) =>
        text.Length <= LogExcerptChars ? text : text[..LogExcerptChars] + $"... ({text.Length} characters)";
}
